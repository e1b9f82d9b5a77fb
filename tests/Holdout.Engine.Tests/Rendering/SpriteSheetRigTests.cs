/*
 * Checks rigs, which are trees of named parts with poses and clips, all the way from JSON text to
 * a posed figure in a scene. The Rigs helper wraps part, pose and clip lists into one rig file, so
 * a test replaces just the piece it is about and keeps valid defaults for the rest.
 * RigSet.FromJson reads that text, Assemble joins a rig with the sprites of a skin, and Apply
 * moves the resulting bones. The input is built in memory, so no content folder is needed.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

/// <summary>Figure rigs beside the sheets: reading, checking, assembling and posing.</summary>
public sealed class SpriteSheetRigTests : EngineTest
{
    // The arm is listed before the body it hangs from: the reader puts parents first.
    const string Parts = """
        [ { "name": "arm", "parent": "body", "joint": [0, 1], "order": 30 },
          { "name": "body", "parent": null, "joint": [0, 0], "order": 20 },
          { "name": "hand", "parent": "arm", "joint": [1, 0], "order": 10 } ]
        """;
    /// <summary>
    /// A root holds x, y and an optional turn in degrees. The wave pose gives the body no angle, so
    /// the 90° that the body shows in that pose comes from the root alone.
    /// </summary>
    const string Poses = """
        [ { "name": "stand", "root": [0, 0.5, 0], "angles": { "body": 0, "arm": 0 } },
          { "name": "wave", "root": [0.5, 1, 90], "angles": { "arm": 90, "hand": 0 } } ]
        """;
    const string Clips = """[ { "name": "Wave", "fps": 2, "loop": true, "poses": ["stand", "wave"] } ]""";

    /// <summary>
    /// The arguments are pasted in as raw JSON, so broken text reaches the reader as it stands.
    /// With the $$ prefix only doubled braces are filled in; single ones stay part of the JSON.
    /// </summary>
    static string Rigs(string parts = Parts, string poses = Poses, string clips = Clips, string head = "\"facing\": \"left\", \"skins\": [\"s\"]")
        => $$"""{ "format": "holdout-rigs/1", "rigs": [ { "name": "stick", {{head}}, "parts": {{parts}}, "poses": {{poses}}, "clips": {{clips}} } ] }""";

    /// <summary>
    /// Sprites are named skin, dot, part, which is how Assemble finds them for the skin "s". The
    /// texture is 8 × 6 to agree with the size that SpriteSheetFixture.Sheet writes into the
    /// metadata.
    /// </summary>
    static SpriteSheet Skin()
        => SpriteSheet.FromJson(System.Text.Encoding.UTF8.GetBytes(SpriteSheetFixture.Sheet("""
            [ { "name": "s.body", "rect": [0, 0, 2, 2] }, { "name": "s.arm", "rect": [2, 0, 2, 2] }, { "name": "s.hand", "rect": [4, 0, 2, 2] } ]
            """)), new Texture(8, 6, name: "sheet"), "skin.json");

    [Fact]
    public void A_figure_is_assembled_from_its_parts_in_draw_order_and_follows_its_poses()
    {
        var rigs = RigSet.FromJson(System.Text.Encoding.UTF8.GetBytes(Rigs()), "rigs.json");
        var rig = rigs["stick"];
        Assert.Equal(["body", "arm", "hand"], rig.Parts.Select(p => p.Name));
        Assert.True(rig.FacesLeft);
        var sheet = Skin();
        RigFigure figure = null!;
        LoadScene(_ =>
        {
            figure = rig.Assemble("s", sheet.Find, name: "Stick");
            figure.Root.Transform.LocalPosition = new Vector3(10, 0, 0);
        });

        Assert.Same(sheet["s.arm"], figure.Renderer("arm").Sprite);
        Assert.Same(figure.Group, figure.Root.GetComponent<SortingGroup>());
        Assert.Equal(["hand", "body", "arm"], Graphics.SortedRenderers().Select(r => r.GameObject.Name));   // by the parts' orders
        // The object stands at x = 10 and the pose's root adds (0, 0.5).
        Assert.Equal(new Vector3(10, 0.5f, 0), figure.Bone("body").Position);                               // the first pose

        // The new root replaces the old one instead of adding to it: (10, 0) plus (0.5, 1) puts
        // the body at (10.5, 1).
        figure.Apply("wave");
        Assert.Equal(10.5f, figure.Bone("body").Position.X, 4);
        Assert.Equal(90f, figure.Bone("body").Rotation, 3);                                                  // the root's own turn
        // A quarter turn takes (0, 1) to (-1, 0), so the arm sits at x = 10.5 - 1 = 9.5.
        AssertNear(new Vector2(9.5f, 1f), figure.Bone("arm").Position);                                       // joint (0, 1) turned by 90°
        // Turns add up from parent to child: 90° from the root plus the arm's own 90°.
        Assert.Equal(180f, figure.Bone("arm").Rotation, 3);
        // The hand's joint (1, 0), turned by the arm's 180°, becomes (-1, 0), hence x = 9.5 - 1 =
        // 8.5.
        AssertNear(new Vector2(8.5f, 1f), figure.Bone("hand").Position);

        var clip = rig.Clip("Wave");
        // At 2 poses a second, 0.6 s is step 1.2 and gives pose 1, counted from 0. 1.1 s is step
        // 2.2, and step 2 of two poses wraps to pose 0.
        Assert.Same(rig.Pose("wave"), clip.PoseAt(0.6f));
        Assert.Same(rig.Pose("stand"), clip.PoseAt(1.1f));              // looped
        Assert.Equal(0f, rig.Pose("wave").Angle("body"));               // not named in the pose: straight
    }

    /// <summary>
    /// Turning by sines and cosines leaves small rounding errors, so x and y are compared to four
    /// decimals. Z is not looked at.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void A_skin_that_lacks_a_part_is_refused_naming_the_missing_sprites()
    {
        var rig = RigSet.FromJson(System.Text.Encoding.UTF8.GetBytes(Rigs()), "rigs.json")["stick"];
        // The sheet holds "s." sprites only, so the whole skin "t" is missing. The expected text
        // also fixes the order of the names: parents first, as in rig.Parts.
        var e = Assert.Throws<KeyNotFoundException>(() => rig.Assemble("t", Skin().Find));
        Assert.Contains("\"t.body\", \"t.arm\", \"t.hand\"", e.Message);
    }

    /// <summary>
    /// Each row is a rig file and a piece of the message it must cause. Several rows break two
    /// things at once and so fix the order of checks: the part "a" listed twice is reported
    /// although the default poses name an unknown "arm", and a bad "stand" pose is reported
    /// although the default clip still wants "wave". Entries are counted from 1 in messages.
    /// </summary>
    public static TheoryData<string, string> BrokenRigs => new()
    {
        { Rigs(parts: """[ { "name": "body", "parent": "hips" } ]""", poses: """[ { "name": "p", "root": [0, 0] } ]""", clips: "[]"), "rig \"stick\" part \"body\": its parent \"hips\" is not a part of this rig" },
        { Rigs(parts: """[ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ]""", poses: """[ { "name": "p", "root": [0, 0] } ]""", clips: "[]"), "the parts \"a\", \"b\" hang from each other in a loop" },
        { Rigs(parts: """[ { "name": "a" }, { "name": "a" } ]"""), "rig \"stick\": part \"a\" is listed twice" },
        { Rigs(parts: """[ { "name": "a", "order": 1.5 } ]"""), "part \"a\": \"order\" must be a whole number" },
        { Rigs(parts: """[ { "name": "a", "joint": [1] } ]"""), "part \"a\": \"joint\" must be 2 numbers" },
        { Rigs(poses: """[ { "name": "stand", "root": [0, 0], "angles": { "tail": 10 } } ]"""), "pose \"stand\": \"tail\" is not a part of this rig" },
        { Rigs(poses: """[ { "name": "stand", "root": [0, 0], "angles": { "arm": "up" } } ]"""), "pose \"stand\": the angle of \"arm\" must be a number" },
        { Rigs(poses: """[ { "name": "stand", "root": [0] } ]"""), "pose \"stand\": \"root\" must be 2 or 3 numbers" },
        { Rigs(poses: "[]", clips: "[]"), "rig \"stick\": it has no poses" },
        { Rigs(clips: """[ { "name": "Run", "fps": 8, "poses": ["stand", "run.1"] } ]"""), "clip \"Run\": pose 2 (\"run.1\") is not a pose of this rig" },
        { Rigs(clips: """[ { "name": "Run", "fps": 0, "poses": ["stand"] } ]"""), "clip \"Run\": \"fps\" must be above zero" },
        { Rigs(head: "\"facing\": \"up\", \"skins\": [\"s\"]"), "rig \"stick\": \"facing\" must be \"left\" or \"right\"" },
        { Rigs(head: "\"skins\": []"), "rig \"stick\": it has no skins" },
        { """{ "format": "holdout-rigs/1", "rigs": [ { "skins": ["s"] } ] }""", "rig entry 1: \"name\"" },
        { """{ "format": "holdout-sheet/1", "rigs": [] }""", "not a \"holdout-rigs/1\" file" },
    };

    [Theory]
    [MemberData(nameof(BrokenRigs))]
    public void A_broken_rig_is_refused_naming_the_file_the_rig_and_the_entry(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => RigSet.FromJson(System.Text.Encoding.UTF8.GetBytes(json), "sprites/rigs.json"));
        Assert.StartsWith("sprites/rigs.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
