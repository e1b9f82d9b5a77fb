/*
 * Checks by reference that art is loaded once: the range, the armory and the gallery must hand out
 * the same sprite and sheet objects. Stamps and figure parts on the range are the exception and
 * must not share their sheet's texture. Each test makes its own game loop before loading a scene,
 * and the statics are reset before and after it.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The art the scenes share: loaded once, handed to every scene, and on textures of their own where painting needs it.</summary>
[Collection(ContentCollection.Name)]
public sealed class ContentArtTests : IDisposable
{
    public ContentArtTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        SceneManager.Register(RangeScene.Name, RangeScene.Build);
        SceneManager.Register(ArmoryScene.Name, ArmoryScene.Build);
    }

    public void Dispose() => StaticState.ResetAll();

    static Sprite Hall() => GameObject.Find("Hall")!.GetComponent<SpriteRenderer>()!.Sprite!;

    [Fact]
    public void The_scenes_and_the_gallery_share_one_load_of_each_sheet_and_a_reload_reads_none_again()
    {
        using var logs = Log.Capture();
        // No frame is stepped on this loop, because the checks need only what the scenes hold once
        // they are built.
        _ = new GameLoop(new HeadlessBackend());

        SceneManager.LoadNow(RangeScene.Name);
        var hall = Hall();
        SceneManager.LoadNow(ArmoryScene.Name);
        // Compares references, since a second load would give an equal picture in a new object and
        // go unnoticed otherwise.
        Assert.Same(hall, Hall());
        SceneManager.LoadNow(RangeScene.Name);
        Assert.Same(hall, Hall());

        Assert.Same(ContentArt.Sheet("room_hall"), ContentArt.SheetAt("sprites/room_hall.json"));
        Assert.Same(ContentArt.Sheet("room_hall"), GalleryArt.Load().Sprites.Sheet("room_hall"));
        Assert.Same(hall, GalleryArt.Load()["room.hall"]);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_range_paints_with_stamps_and_onto_parts_that_each_have_a_texture_of_their_own()
    {
        using var logs = Log.Capture();
        _ = new GameLoop(new HeadlessBackend());
        SceneManager.LoadNow(RangeScene.Name);

        var stamps = ContentArt.Sheet("stamps");
        var damages = World.FindObjectsOfType<DamageOfSprite>();
        Assert.NotEmpty(damages);
        foreach (var d in damages)
        {
            foreach (var stamp in new[] { d.hole!, d.blood! })
            {
                Assert.NotSame(stamps.Texture, stamp.Texture);
                // The stamp must fill its texture completely, which shows that it was cut out and
                // is not a region of a larger one.
                Assert.Equal(stamp.Rect.Size, new Vector2(stamp.Texture.Width, stamp.Texture.Height));
            }
        }
        // The dot after the skin's name keeps out sprites of another skin whose name merely begins
        // the same way.
        var parts = World.FindObjectsOfType<SpriteRenderer>().Where(r => r.Sprite is { } s && s.Name.StartsWith(RangeFigure.Skin + ".", StringComparison.Ordinal)).ToList();
        // Twice the rig's part count means two complete figures, so a missing part fails here
        // before the textures are compared.
        Assert.Equal(2 * ContentArt.Rigs[RangeFigure.Rig].Parts.Count, parts.Count);
        Assert.All(parts, r => Assert.NotSame(ContentArt.Sheet(RangeFigure.Sheet).Texture, r.Sprite!.Texture));
        Assert.Empty(logs.Errors);
    }
}
