/*
 * Describes the gallery pages that show characters: the armed player, the player and dummy as bare
 * rigs, and one page for each entry of the looks table. All only makes the page descriptions; each
 * carries a delegate to Armed, PlayerParts or Zombies, which creates the objects under the given
 * parent once the page's World is invoked. The three builders stand their figures on the shared
 * Feet line, spread them along x and write labels below. Within a loop the start offset grows with
 * the index, so neighbours do not move in step.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The pages of figures: the player armed and from his parts, the dummy, and every zombie look with its variants.</summary>
public static class GalleryFigurePages
{
    /// <summary>Where the figures of these pages stand: a little in front of the wall.</summary>
    static float Feet => GalleryWorld.FloorLine - 0.75f;

    /// <summary>
    /// Weapon and grip are separate because weapons can share arm poses: shotgun, rifle and sniper
    /// all use the "rifle" grip. The order here is the order on the page from left to right, and it
    /// also decides which figures walk.
    /// </summary>
    static readonly (string Weapon, string Grip)[] weapons =
    [
        ("pistol", "pistol"), ("shotgun", "rifle"), ("rifle", "rifle"), ("sniper", "rifle"),
        ("bow", "bow"), ("launcher", "launcher"), ("axe", "melee"),
    ];

    /// <summary>The looks of zombies: sheet look, rig, the clip each of the three variants plays, and a corpse pose.</summary>
    static readonly (string Look, string Title, string Rig, string[] Clips, string Corpse)[] looks =
    [
        ("walker", "Walkers", "zombie.standard", ["walk", "run", "eat"], "corpse.1"),
        ("worker", "Workers", "zombie.standard", ["walk", "strike", "hit"], "corpse.2"),
        ("office", "Office workers", "zombie.standard", ["walk", "eat", "run"], "corpse.3"),
        ("soldier", "Soldiers (helmet and vest)", "zombie.armoured", ["walk", "strike", "run"], "corpse.4"),
        ("thrower", "Cudgel throwers", "zombie.thrower", ["walk", "throw", "strike"], "corpse.1"),
        ("heavy", "Heavies", "zombie.heavy", ["walk", "strike", "hit"], "corpse.2"),
    ];

    /// <summary>
    /// As an iterator it makes a page only when the caller reaches it, and no figure is built here.
    /// </summary>
    public static IEnumerable<GalleryPage> All()
    {
        // The view runs from y = -1.05 - 3.45 = -4.5 up to 2.4, as it does on the zombie pages.
        yield return new GalleryPage
        {
            Title = "The player, armed",
            Caption = "Leg frames, torso, head and the arm poses of each grip, with every weapon's fire animation and its muzzle flash",
            View = new Vector2(0, -1.05f),
            HalfHeight = 3.45f,
            World = Armed,
        };
        // The view runs from -0.7 - 3.8 = -4.5 up to 3.1: the same lower edge as the other pages
        // of figures, with more room above.
        yield return new GalleryPage
        {
            Title = "The player from his parts, and the dummy",
            Caption = "Rigs \"player\" and \"dummy\" assembled from their part sprites, playing their clips and holding their poses",
            Room = "room.corridor",
            View = new Vector2(0, -0.7f),
            HalfHeight = 3.8f,
            World = PlayerParts,
        };
        foreach (var look in looks)
        {
            // Clips needs at least three entries: the caption reads 0 to 2, and Zombies plays one
            // for each variant.
            var (name, title, rig, clips, corpse) = look;
            // The World lambda runs later and still draws the right look, because foreach gives
            // each iteration its own variable to capture.
            yield return new GalleryPage
            {
                Title = "Zombies: " + title,
                Caption = $"Rig \"{rig}\" · variants zombie.{name}.a, .b, .c playing {clips[0]}, {clips[1]}, {clips[2]} · pose {corpse} · corpse pictures",
                Room = name is "office" or "heavy" ? "room.kitchen" : name is "thrower" ? "room.corridor" : "room.hall",
                View = new Vector2(0, -1.05f),
                HalfHeight = 3.45f,
                World = (art, parent) => Zombies(art, parent, look),
            };
        }
    }

    static void Armed(GalleryArt art, Transform parent)
    {
        const float step = 1.72f;
        // Centres the row, then shifts it 0.35 to the left: seven weapons start at -1.72 * 6 / 2 -
        // 0.35 = -5.51 and end at 4.81.
        float x = -step * (weapons.Length - 1) / 2f - 0.35f;
        for (int i = 0; i < weapons.Length; i++, x += step)
        {
            var (weapon, grip) = weapons[i];
            // Odd places walk, which are shotgun, sniper and launcher; the other four stand.
            bool walking = i % 2 == 1;
            var figure = GalleryArmed.Build(art, parent, weapon, grip, new Vector2(x, Feet), walking, offset: i * 0.37f);
            // The built figure must carry a SortingGroup, or this throws. An order of its own
            // keeps each figure's parts together where neighbours overlap.
            figure.GameObject.GetComponent<SortingGroup>()!.SortingOrder = i;
            GalleryWorld.Label(parent, weapon, new Vector2(x + 0.25f, Feet - 0.12f));
            GalleryWorld.Label(parent, walking ? $"{grip} grip · walking" : $"{grip} grip", new Vector2(x + 0.25f, Feet - 0.36f), 0.13f, GalleryWorld.DimLabelColor);
        }
    }

    static void PlayerParts(GalleryArt art, Transform parent)
    {
        (string Clip, float X)[] clips = [("Stand", -6.1f), ("Move", -4.6f), ("MoveBack", -3.1f), ("StrikeLeg", -1.5f), ("Death", 0.4f)];
        for (int i = 0; i < clips.Length; i++)
        {
            var (clip, x) = clips[i];
            GalleryWorld.Figure(art, parent, "player", "player", clip, new Vector2(x, Feet), i, offset: i * 0.3f);
            GalleryWorld.Label(parent, clip, new Vector2(x, Feet - 0.12f));
        }
        // Centred under the five clips: (-6.1 + 0.4) / 2 = -2.85. The part count is plain text, so
        // a change to the rig does not update it.
        GalleryWorld.Label(parent, "player · 14 parts", new Vector2(-2.85f, Feet - 0.38f), 0.13f, GalleryWorld.DimLabelColor);

        // Orders 10 and 11 stay clear of the 0 to 4 taken by the loop above.
        GalleryWorld.Figure(art, parent, "dummy", "dummy", "stand", new Vector2(3.0f, Feet), 10);
        GalleryWorld.Label(parent, "stand", new Vector2(3.0f, Feet - 0.12f));
        GalleryWorld.Figure(art, parent, "dummy", "dummy", "fallen", new Vector2(4.75f, Feet), 11);
        GalleryWorld.Label(parent, "fallen", new Vector2(5.1f, Feet - 0.12f));
        // Midway between the two labels above: (3.0 + 5.1) / 2 = 4.05.
        GalleryWorld.Label(parent, "training dummy · 5 parts", new Vector2(4.05f, Feet - 0.38f), 0.13f, GalleryWorld.DimLabelColor);
    }

    static void Zombies(GalleryArt art, Transform parent, (string Look, string Title, string Rig, string[] Clips, string Corpse) look)
    {
        // Variants, positions and clips go together by index: for the soldier, i = 1 gives skin
        // zombie.soldier.b playing "strike" at x = -2.6.
        string[] variants = ["a", "b", "c"];
        float[] xs = [-4.9f, -2.6f, -0.3f];
        for (int i = 0; i < variants.Length; i++)
        {
            string skin = $"zombie.{look.Look}.{variants[i]}";
            GalleryWorld.Figure(art, parent, look.Rig, skin, look.Clips[i], new Vector2(xs[i], Feet), i, offset: i * 0.41f);
            GalleryWorld.Label(parent, skin, new Vector2(xs[i], Feet - 0.12f));
            GalleryWorld.Label(parent, look.Clips[i], new Vector2(xs[i], Feet - 0.36f), 0.13f, GalleryWorld.DimLabelColor);
        }

        // A body from the rig in a corpse pose on the figures' floor, and the two corpse pictures: one there too, one at the foot of the wall.
        GalleryWorld.Figure(art, parent, look.Rig, $"zombie.{look.Look}.a", look.Corpse, new Vector2(2.0f, Feet), 3);
        GalleryWorld.Label(parent, $"pose {look.Corpse}", new Vector2(2.0f, Feet - 0.12f));
        GalleryWorld.Label(parent, "from the rig", new Vector2(2.0f, Feet - 0.36f), 0.13f, GalleryWorld.DimLabelColor);
        // The picture by the wall gets order 1 and the one on the Feet line, lower on the screen,
        // order 4, so the nearer body covers the farther one. Both keys are made from the look's
        // name, so a new look needs both pictures.
        GalleryWorld.Sprite(parent, art[$"corpse.{look.Look}.2"], new Vector2(4.95f, GalleryWorld.FloorLine - 0.12f), 1);
        GalleryWorld.Sprite(parent, art[$"corpse.{look.Look}.1"], new Vector2(4.75f, Feet), 4);
        GalleryWorld.Label(parent, $"corpse.{look.Look}.1 and .2", new Vector2(4.8f, Feet - 0.12f));
        GalleryWorld.Label(parent, "pictures", new Vector2(4.8f, Feet - 0.36f), 0.13f, GalleryWorld.DimLabelColor);
    }
}
