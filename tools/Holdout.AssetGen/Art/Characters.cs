/*
 * Paints the zombies, the player and the training dummy into sprite sheets on the shared Ctx, and
 * registers a rig of parts, poses and clips for each build. Build is the way in and its order
 * matters: zombie part sprites come first, then the raw flesh, then the poses and clips of the
 * zombie rigs, and only then the corpses, which are rendered from those sprites and poses. The
 * player and the dummy follow with rigs of their own. The steps are tied together by sprite names
 * such as "zombie.walker.a.torso", which are stored on a sheet and looked up again through
 * ctx.Find, so renaming a part or variant reaches across methods.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>The player, the zombies in their looks, the training dummy and the corpses.</summary>
public static class Characters
{
    /// <summary>
    /// Id becomes part of the sheet and sprite names and also selects the rig and extra gear in
    /// Build; Note only goes into the sheet's description. Variants needs at least two entries
    /// because BuildCorpses renders the first two, and a kind without the heavy body must have a
    /// variant called "a", which is how BuildCorpses finds its rig.
    /// </summary>
    public sealed record ZombieKind(string Id, BodyType Body, string Note, Look[] Variants);

    private static SKColor H(string s) => Col.Hex(s);

    /// <summary>
    /// Order counts here: the first kind to use a rig supplies that rig's reference skin, and the
    /// first variant of the first kind is the look from which the raw flesh is painted.
    /// </summary>
    public static readonly ZombieKind[] Kinds =
    [
        new("walker", BodyType.Standard, "flannel shirt and jeans", [
            new("a", H("#8e9a82"), H("#7a3430"), H("#3b4a60"), H("#55524a"), Top.Plaid, Hair.Messy, H("#2e2a24"), Shoes.Sneaker),
            new("b", H("#6c6456"), H("#3f5a3a"), H("#4a4a4e"), H("#4a4038"), Top.Plaid, Hair.Short, H("#1a1816"), Shoes.Sneaker),
            new("c", H("#a3a083"), H("#35476a"), H("#5a4a38"), H("#5a5248"), Top.Plaid, Hair.Messy, H("#6a5a3a"), Shoes.Sneaker),
        ]),
        new("worker", BodyType.Standard, "T-shirt, work overalls and boots", [
            new("a", H("#8a9480"), H("#aaa392"), H("#3c5266"), H("#4a3626"), Top.TShirt, Hair.None, H("#222"), Shoes.Boot, Overalls: true),
            new("b", H("#7d8792"), H("#5a5a5c"), H("#5a5234"), H("#3a2e24"), Top.TShirt, Hair.Short, H("#3a3026"), Shoes.Boot, Overalls: true),
            new("c", H("#625a4c"), H("#9a843e"), H("#3c4a3c"), H("#42342a"), Top.TShirt, Hair.None, H("#222"), Shoes.Boot, Overalls: true),
        ]),
        new("office", BodyType.Standard, "shirt, tie and dress shoes", [
            new("a", H("#9aa08e"), H("#aeb2b2"), H("#2c2e36"), H("#1e1c1c"), Top.DressShirt, Hair.Combed, H("#3a3228"), Shoes.Dress, Accent: H("#6a1e24")),
            new("b", H("#b0a88c"), H("#8a9cb0"), H("#3a3430"), H("#241c18"), Top.DressShirt, Hair.Combed, H("#8a8070"), Shoes.Dress, Accent: H("#2a3a5a")),
            new("c", H("#5f564a"), H("#bab29c"), H("#2a2a2a"), H("#1a1818"), Top.DressShirt, Hair.Short, H("#141210"), Shoes.Dress, Accent: H("#3a4a2a")),
        ]),
        new("soldier", BodyType.Standard, "armoured: camouflage, helmet and plate vest", [
            new("a", H("#8a9480"), H("#4d5539"), H("#4d5539"), H("#2e2a22"), Top.Uniform, Hair.Short, H("#2a2622"), Shoes.Boot),
            new("b", H("#6a5f50"), H("#8a7a5a"), H("#8a7a5a"), H("#4a3a2a"), Top.Uniform, Hair.Short, H("#1a1612"), Shoes.Boot),
            new("c", H("#a09a80"), H("#5a5e62"), H("#5a5e62"), H("#26262a"), Top.Uniform, Hair.Short, H("#4a4030"), Shoes.Boot),
        ]),
        new("heavy", BodyType.Heavy, "the heavy kind: big, slow, in a stained vest", [
            new("a", H("#96a08a"), H("#aca694"), H("#4a4438"), H("#3a3028"), Top.TankTop, Hair.None, H("#222"), Shoes.Boot),
            new("b", H("#6c6252"), H("#4c4c50"), H("#32384a"), H("#2a2420"), Top.TankTop, Hair.Short, H("#181614"), Shoes.Boot),
            new("c", H("#a8a08a"), H("#7a3a34"), H("#3a3a3a"), H("#3a3028"), Top.TankTop, Hair.None, H("#222"), Shoes.Sneaker),
        ]),
        new("thrower", BodyType.Standard, "the cudgel thrower, in a hoodie", [
            new("a", H("#8e9684"), H("#4a4e58"), H("#2e3440"), H("#4a4640"), Top.Hoodie, Hair.Long, H("#241f1a"), Shoes.Sneaker),
            new("b", H("#6a6050"), H("#5a2e2e"), H("#3e3a34"), H("#3a3430"), Top.Hoodie, Hair.Long, H("#3a2a1a"), Shoes.Sneaker),
            new("c", H("#9a9a86"), H("#3e4a3a"), H("#454550"), H("#4a4a44"), Top.Hoodie, Hair.Messy, H("#1a1a1a"), Shoes.Sneaker),
        ]),
    ];

    /// <summary>
    /// BuildPlayer writes the literal prefix "player" into its sprite names, so changing the id
    /// here does not rename them.
    /// </summary>
    public static readonly Look PlayerLook = new("player", H("#c3937a"), H("#5f5a3e"), H("#2f3a4c"), H("#4a3424"), Top.Jacket, Hair.Short, H("#3a2a1e"), Shoes.Boot, Zombie: false, Gore: 0, Beanie: true);

    /// <summary>
    /// Indexed by the soldier's variant number, as are the vest colours below, so a fourth soldier
    /// variant needs a fourth entry in both arrays or Build fails with an index error.
    /// </summary>
    private static readonly SKColor[] HelmetColors = [H("#4a5236"), H("#7a6c4e"), H("#4e5256")];
    private static readonly SKColor[] VestColors = [H("#3c4230"), H("#6a5e44"), H("#3a3e42")];

    /// <summary>
    /// Fills ctx with all character sheets and rigs. A rig collects its skins in the first loop,
    /// and the later loop reads Skins[0], so each rig made here needs at least one kind that maps
    /// to it.
    /// </summary>
    public static void Build(Ctx ctx)
    {
        // The armoured and thrower builds use the same standard body but get separate rigs,
        // because they carry extra parts. Adding a vest to the shared rig would make it look for
        // sprites such as "zombie.walker.a.vest", which are not painted.
        var standardRig = BodyType.Standard.MakeRig("zombie.standard", "left", Ctx.Ppu);
        var armouredRig = BodyType.Standard.MakeRig("zombie.armoured", "left", Ctx.Ppu);
        // The offsets of vest and helmet are zero and their sprites reuse the pivots of torso and
        // head, so each lies exactly over the part it hangs from and turns with it.
        armouredRig.Parts.Add(new RigPart("vest", "torso", default, 51));
        armouredRig.Parts.Add(new RigPart("helmet", "head", default, 56));
        var throwerRig = BodyType.Standard.MakeRig("zombie.thrower", "left", Ctx.Ppu);
        throwerRig.Parts.Add(new RigPart("cudgel", "hand_near", new SKPoint(-2, 16), 79));
        var heavyRig = BodyType.Heavy.MakeRig("zombie.heavy", "left", Ctx.Ppu);
        foreach (var kind in Kinds)
        {
            var sheet = ctx.NewSheet("zombie_" + kind.Id, $"Zombie look '{kind.Id}' ({kind.Note}): body parts of variants a, b, c, facing left. Parts of one build share size and pivot (swapGroup) and are meant to be cut out into textures of their own for damage painting.");
            // Walker, worker and office fall through to the standard rig. A new kind with the
            // heavy body must be named here too, since this switch goes by id while BuildCorpses
            // goes by body.
            var rig = kind.Id switch { "heavy" => heavyRig, "soldier" => armouredRig, "thrower" => throwerRig, _ => standardRig };
            for (int v = 0; v < kind.Variants.Length; v++)
            {
                var look = kind.Variants[v];
                string prefix = $"zombie.{kind.Id}.{look.Id}";
                // The skin name is the common prefix of the variant's sprites; a rig finds a
                // sprite by adding "." and the part name, so both must be built the same way.
                rig.Skins.Add(prefix);
                foreach (var part in BodyType.Parts)
                {
                    var cell = kind.Body.CellOf(part);
                    var img = BodyPainter.Paint(kind.Body, look, part, ctx.R(prefix + "." + part));
                    var s = sheet.AddImage(prefix + "." + part, img, cell.Px, cell.Py);
                    s.OwnTexture = true;
                    // The group is named after the body, not the kind, so a walker's torso and an
                    // office worker's torso fall into one group. That holds only while both are
                    // painted in the same cell with the same pivot.
                    s.SwapGroup = $"zombie.{kind.Body.Id}.{part}";
                }
                if (kind.Id == "soldier")
                {
                    var cell = kind.Body.Head;
                    var h = sheet.AddImage(prefix + ".helmet", BodyPainter.Helmet(kind.Body, HelmetColors[v], ctx.R(prefix + ".helmet")), cell.Px, cell.Py);
                    // The helmet joins the head's group and the vest the torso's, so both have to
                    // keep the size and pivot of those cells.
                    h.OwnTexture = true; h.SwapGroup = $"zombie.{kind.Body.Id}.head";
                    var tc = kind.Body.Torso;
                    var vs = sheet.AddImage(prefix + ".vest", BodyPainter.Vest(kind.Body, VestColors[v], ctx.R(prefix + ".vest")), tc.Px, tc.Py);
                    vs.OwnTexture = true; vs.SwapGroup = $"zombie.{kind.Body.Id}.torso";
                }
                if (kind.Id == "thrower")
                {
                    // The painter reports the pivot through px and py, as the cudgel has no cell
                    // in the body type to take it from.
                    var img = BodyPainter.Cudgel(ctx.R(prefix + ".cudgel"), v, out float px, out float py);
                    var s = sheet.AddImage(prefix + ".cudgel", img, px, py);
                    s.OwnTexture = true;
                    s.SwapGroup = "zombie.cudgel";
                    // Anchors are in image pixels with y growing downwards, so the tip sits 2
                    // right of and 94 above the grip: a pivot of (10, 100) would give (12, 6).
                    s.Anchors["tip"] = new SKPoint(px + 2, py - 94);
                }
            }
        }
        var meat = ctx.NewSheet("zombie_meat", "Raw flesh under the skin of each body part (shown under a hole); same size and pivot as the parts of its build.");
        // Flesh is made once per body and not per kind, so all standard zombies share one set.
        // Helmet, vest and cudgel are not in BodyType.Parts and get none.
        foreach (var bt in new[] { BodyType.Standard, BodyType.Heavy })
        {
            var look = Kinds[0].Variants[0];
            foreach (var part in BodyType.Parts)
            {
                var cell = bt.CellOf(part);
                string name = $"zombie.meat.{bt.Id}.{part}";
                var img = BodyPainter.Paint(bt, look, part, ctx.R(name), meat: true);
                var s = meat.AddImage(name, img, cell.Px, cell.Py);
                s.OwnTexture = true;
                // The same group name as the skin parts of this body, which pairs each piece of
                // flesh with the skin it lies under.
                s.SwapGroup = $"zombie.{bt.Id}.{part}";
            }
        }

        foreach (var rig in new[] { standardRig, armouredRig, throwerRig, heavyRig })
        {
            // Fetched separately for each rig because the steps below change the poses in place.
            // The call has to hand out new Pose objects, or the thrower's cudgel angles and one
            // rig's resting corpses would leak into the others.
            rig.Poses.AddRange(Poses.Zombie());
            if (rig == throwerRig)
            {
                // the club hangs forward from the fist; thrown, it trails the arm
                foreach (var p in rig.Poses) p["cudgel"] = p.Name.StartsWith("throw", StringComparison.Ordinal) ? 200 : 160;
            }
            string skin0 = rig.Skins[0];
            // The lambda keeps this iteration's skin0, so each rig goes on resolving parts from
            // its own first skin after the loop has moved on.
            rig.ReferenceSkin = part => ctx.Find(skin0 + "." + part);
            foreach (var p in rig.Poses.Where(p => p.Name.StartsWith("corpse", StringComparison.Ordinal)))
            {
                // Must come before CudgelOnFloor, which reads the arm angles of the body as it
                // came to rest. The thrower is then rested a second time, because the club's new
                // angle changes the outline that meets the floor.
                Poses.Rest(rig, p, rig.ReferenceSkin);
                if (rig != throwerRig) continue;
                // the club goes down along the floor from the hand where it came to rest
                p["cudgel"] = CudgelOnFloor(p);
                Poses.Rest(rig, p, rig.ReferenceSkin);
            }
            // The strings in a clip are pose names, so the counts in these ranges must match the
            // poses that Poses.Zombie() supplies. The eat clip lists eat.2 twice to go down and
            // back up without a jump when it repeats.
            rig.Clips.Add(("stand", 1, true, ["stand"]));
            rig.Clips.Add(("walk", 8, true, Enumerable.Range(1, 8).Select(i => "walk." + i).ToArray()));
            rig.Clips.Add(("run", 10, true, Enumerable.Range(1, 6).Select(i => "run." + i).ToArray()));
            rig.Clips.Add(("strike", 10, false, Enumerable.Range(1, 5).Select(i => "strike." + i).ToArray()));
            rig.Clips.Add(("eat", 4, true, ["eat.1", "eat.2", "eat.3", "eat.2"]));
            rig.Clips.Add(("hit", 12, false, ["hit.1", "hit.2", "hit.3"]));
            rig.Clips.Add(("limp", 7, true, Enumerable.Range(1, 8).Select(i => "limp." + i).ToArray()));
            rig.Clips.Add(("hit.crouch", 10, false, ["hit.crouch.1", "hit.crouch.2", "hit.crouch.3", "hit.crouch.2"]));
            rig.Clips.Add(("throw", 10, false, Enumerable.Range(1, 5).Select(i => "throw." + i).ToArray()));
            ctx.Rigs.Add(rig);
        }

        // Runs after the loop because it needs the finished corpse poses, and the skins to tell
        // which rig belongs to which kind.
        BuildCorpses(ctx, [standardRig, armouredRig, throwerRig], heavyRig);
        BuildPlayer(ctx);
        BuildDummy(ctx);
    }

    /// <summary>The club's angle in the hand that lays it along the floor, on the side the hand points to.</summary>
    private static float CudgelOnFloor(Pose p)
    {
        // Angles add up along the chain of parents, so this sum is the hand's direction in the
        // world, with 0 pointing straight down.
        float hand = p.RootAngle + p["torso"] + p["upperarm_near"] + p["forearm_near"] + p["hand_near"];
        // The club points up from its grip, the hand down from its wrist; 90 lays the club to the left, -90 to the right.
        float side = MathF.Sin(hand * MathF.PI / 180f) < 0 ? 90 : -90;
        // Taking the hand's angle away leaves the club at exactly side in the world. A hand at -60
        // gives 90 + 60 = 150, and 150 - 60 = 90; a hand at 100 gives -90 - 100 = -190, which adds
        // up to -90. A hand at 0 counts as the right side.
        return side - hand;
    }

    /// <summary>
    /// Renders variants a and b of each kind as one flat picture each, putting the variant's part
    /// sprites on a corpse pose of the kind's rig. The third variant gets no flat corpse.
    /// </summary>
    private static void BuildCorpses(Ctx ctx, Rig[] standard, Rig heavy)
    {
        var sheet = ctx.NewSheet("corpses", "Flattened zombie corpses lying in blood, for cheap decoration; the same poses are in rigs.json (corpse.1-4) for corpses built from parts.");
        foreach (var kind in Kinds)
        {
            // Any rig could be posed, but only the one holding the kind's skin has the right extra
            // parts, such as the soldier's vest. First throws if no rig lists the skin.
            var rig = kind.Body == BodyType.Heavy ? heavy : standard.First(r => r.Skins.Contains($"zombie.{kind.Id}.a"));
            for (int i = 0; i < 2; i++)
            {
                string prefix = $"zombie.{kind.Id}.{kind.Variants[i].Id}";
                // The first variant takes corpse.1; the second takes 2, 3 or 4 from the length of
                // the id, so the choice is stable between runs. "walker" has 6 letters and gives
                // 2, "soldier" has 7 and gives 3, "heavy" has 5 and gives 4.
                var pose = rig.Poses.First(p => p.Name == "corpse." + (i == 0 ? 1 : 2 + (kind.Id.Length % 3)));
                var r = ctx.R("corpse." + prefix);
                var (img, px, py) = rig.Render(pose, part => ctx.Find(prefix + "." + part), margin: 14, under: c =>
                {
                    using var pool = Fill(new SKColor(48, 4, 6, 235));
                    // The blob is squashed around the point (0, 2), so its centre stays at floor
                    // height while it spreads sideways: a centre at x = 20 moves to 32. The
                    // smaller, brighter pool is drawn second to lie on top of this one.
                    c.DrawPath(Blob(r.F(-20, 20), 2, 50, r, 10, 0.25f).Also(p => p.Transform(SKMatrix.CreateScale(1.6f, 0.16f, 0, 2))), pool);
                    using var pool2 = Fill(new SKColor(96, 10, 12, 220));
                    c.DrawPath(Blob(r.F(-10, 10), 2, 34, r, 9, 0.3f).Also(p => p.Transform(SKMatrix.CreateScale(1.5f, 0.12f, 0, 2))), pool2);
                });
                img.Bleed();
                sheet.AddImage($"corpse.{kind.Id}.{i + 1}", img, px, py);
            }
        }
    }

    /// <summary>
    /// Runs an action on a value and returns the same value, so that a path can be transformed in
    /// place inside the DrawPath call.
    /// </summary>
    private static T Also<T>(this T v, Action<T> act)
    {
        act(v);
        return v;
    }

    /// <summary>Arm poses for each way of holding a weapon: wrist targets from the near shoulder, facing left.</summary>
    public static readonly (string Grip, SKPoint Near, SKPoint Far)[] Grips =
    [
        ("pistol", new SKPoint(-74, 4), new SKPoint(-68, 8)),
        ("rifle", new SKPoint(-30, 22), new SKPoint(-72, 14)),
        ("launcher", new SKPoint(-26, 14), new SKPoint(-60, 22)),
        ("bow", new SKPoint(-20, 2), new SKPoint(-82, 0)),
        ("melee", new SKPoint(-40, 30), new SKPoint(-30, 34)),
    ];

    /// <summary>
    /// Builds the player's parts and rig, then uses that rig to render leg frames and death frames.
    /// Arms are rendered apart from the legs, one picture per grip and side, and are lined up
    /// through their pivots and anchors.
    /// </summary>
    private static void BuildPlayer(Ctx ctx)
    {
        var bt = BodyType.Standard;
        var look = PlayerLook;
        var sheet = ctx.NewSheet("player", "The player, facing right: body parts, arm poses per weapon grip (near and far arm, pivot at the near shoulder; anchors grip/support), leg frames (pivot on the floor, anchor hip) and whole-body death frames.");
        var parts = new Dictionary<string, SpriteDef>(StringComparer.Ordinal);
        foreach (var part in BodyType.Parts)
        {
            var cell = bt.CellOf(part);
            var left = BodyPainter.Paint(bt, look, part, ctx.R("player." + part));
            // The painter draws facing left, so the picture is mirrored and the pivot with it: in
            // a cell 40 wide, a pivot at x = 15 moves to 25. The height stays as it is.
            var s = sheet.AddImage("player." + part, FlipX(left), cell.W - cell.Px, cell.Py);
            s.OwnTexture = true;
            parts[part] = s;
        }
        var rig = bt.MakeRig("player", "right", Ctx.Ppu);
        rig.Skins.Add("player");
        rig.ReferenceSkin = p => parts[p];
        // The poses are written for a figure facing left as well and have to be mirrored to fit
        // the flipped parts. ToList keeps one set of Pose objects for both the rig and the frames
        // rendered below.
        var poses = Poses.Player().Select(Poses.Mirror).ToList();
        rig.Poses.AddRange(poses);
        rig.Clips.Add(("Stand", 1, true, ["stand"]));
        rig.Clips.Add(("Move", 10, true, Enumerable.Range(1, 8).Select(i => "walk." + i).ToArray()));
        rig.Clips.Add(("MoveBack", 10, true, Enumerable.Range(1, 8).Reverse().Select(i => "walk." + i).ToArray()));
        rig.Clips.Add(("StrikeLeg", 14, false, Enumerable.Range(1, 6).Select(i => "kick." + i).ToArray()));
        rig.Clips.Add(("Death", 10, false, Enumerable.Range(1, 8).Select(i => "death." + i).ToArray()));
        ctx.Rigs.Add(rig);

        // Matches by prefix to take in both the near and the far leg; the torso is left out, yet
        // still solved for the hip anchor.
        bool Legs(string p) => p.StartsWith("thigh", StringComparison.Ordinal) || p.StartsWith("shin", StringComparison.Ordinal) || p.StartsWith("foot", StringComparison.Ordinal);
        void LegFrame(string name, Pose pose)
        {
            var (img, px, py) = rig.Render(pose, p => parts[p], Legs, margin: 3);
            var solved = rig.Solve(pose);
            // Uses the same filter as Render, so the lift belongs to the legs in the picture. With
            // another set of parts, the hip anchor could shift against the drawn legs.
            float lift = rig.GroundLift(solved, p => parts[p], Legs);
            var hip = solved["torso"].MapPoint(0, 0);
            var s = sheet.AddImage(name, img, px, py);
            // Moves the torso's pivot from rig space into image pixels: with py = 90, hip.Y = -80
            // and a lift of 3, the anchor lies at y = 7.
            s.Anchors["hip"] = new SKPoint(px + hip.X, py + hip.Y - lift);
        }
        LegFrame("player.legs.stand", poses.First(p => p.Name == "stand"));
        for (int i = 1; i <= 8; i++) LegFrame("player.legs.walk." + i, poses.First(p => p.Name == "walk." + i));
        for (int i = 1; i <= 6; i++) LegFrame("player.legs.kick." + i, poses.First(p => p.Name == "kick." + i));
        sheet.Anim("player.legs.stand", 1, true, "player.legs.stand");
        sheet.Anim("player.legs.walk", 10, true, Enumerable.Range(1, 8).Select(i => "player.legs.walk." + i).ToArray());
        sheet.Anim("player.legs.back", 10, true, Enumerable.Range(1, 8).Reverse().Select(i => "player.legs.walk." + i).ToArray());
        sheet.Anim("player.legs.kick", 14, false, Enumerable.Range(1, 6).Select(i => "player.legs.kick." + i).ToArray());
        for (int i = 1; i <= 8; i++)
        {
            var (img, px, py) = rig.Render(poses.First(p => p.Name == "death." + i), p => parts[p], margin: 3);
            sheet.AddImage("player.death." + i, img, px, py);
        }
        sheet.Anim("player.death", 10, false, Enumerable.Range(1, 8).Select(i => "player.death." + i).ToArray());

        // Arm poses: a small rig of one arm each, rooted at the near shoulder.
        foreach (var (grip, nearT, farT) in Grips)
        {
            foreach (var side in new[] { "near", "far" })
            {
                var target = side == "near" ? nearT : farT;
                // The far shoulder lies 5 behind and 1 above the near one. Grip targets are
                // measured from the near shoulder, so this is subtracted to get the reach from the
                // arm's own shoulder: the far pistol target (-68, 8) becomes (-73, 9).
                var shoulderOffset = side == "near" ? new SKPoint(0, 0) : new SKPoint(5, -1);
                var (ua, fa) = Poses.Reach(target.X - shoulderOffset.X, target.Y - shoulderOffset.Y, bt.UpperArmLen, bt.ForearmLen);
                var arm = new Rig { Name = "arm", Facing = "right", Ppu = Ctx.Ppu };
                arm.Parts.Add(new RigPart("upperarm", null, default, 3));
                arm.Parts.Add(new RigPart("forearm", "upperarm", new SKPoint(0, bt.UpperArmLen), 2));
                arm.Parts.Add(new RigPart("hand", "forearm", new SKPoint(0, bt.ForearmLen), side == "near" ? 4 : 1));
                // Grounded is off because an arm has no feet to put on the floor; lifting it would
                // move the picture away from the shoulder that serves as its pivot.
                var pose = new Pose { Name = grip, Grounded = false, RootX = -shoulderOffset.X, RootY = -shoulderOffset.Y };
                float handWorld = fa;
                pose["upperarm"] = -ua;
                // Reach gives both angles in the world, facing left. The sign flip mirrors them,
                // and the forearm is stored relative to the upper arm: 60 and 80 become -60 and
                // -20, which add up to -80. The hand comes out at 0, in line with the forearm.
                pose["forearm"] = -(fa - ua);
                pose["hand"] = -(handWorld - fa);
                // The small rig's part names carry no side, so the suffix added here picks the
                // near or far sprite for the same three bones.
                var (img, px, py) = arm.Render(pose, p => parts[p + "_" + side], margin: 2);
                var s = sheet.AddImage($"player.arms.{grip}.{side}", img, px, py);
                // Both pictures of a grip carry both anchors, measured from the shared near
                // shoulder. Only x is mirrored: the near pistol target (-74, 4) lands at px + 74,
                // py + 4.
                s.Anchors["grip"] = new SKPoint(px - nearT.X, py + nearT.Y);
                s.Anchors["support"] = new SKPoint(px - farT.X, py + farT.Y);
            }
        }
    }

    /// <summary>
    /// Draws the dummy's parts and joins them in a rig with two poses. In each drawing the canvas
    /// is first moved to the pivot, so coordinates count from the joint; the pivot passed to the
    /// sheet and the Translate must change together.
    /// </summary>
    private static void BuildDummy(Ctx ctx)
    {
        var sheet = ctx.NewSheet("dummy", "Training dummy facing left: a burlap sack on a post with plank arms; each part is meant to be cut out for hole painting.");
        var r = ctx.R("dummy");
        var burlap = new SKColor(150, 124, 84);
        var wood = new SKColor(104, 76, 50);
        var post = sheet.Add("dummy.post", 60, 150, 30, 146, c =>
        {
            c.Translate(30, 146);
            using var foot = Poly(P(-26, 0), P(26, 0), P(20, -10), P(-20, -10));
            Shaded(c, foot, Col.Mul(wood, 0.8f), new Shade(Outline: 2, Grain: 0.6f, Seed: 51));
            using var pole = Rect(-6, -140, 12, 132, 2);
            Shaded(c, pole, wood, new Shade(Outline: 2, Grain: 0.6f, Seed: 52));
            c.Save();
            // The grain is drawn over the pole's whole bounding box, and the clip keeps it off the
            // transparent pixels at the rounded corners.
            c.ClipPath(pole, SKClipOperation.Intersect, true);
            G.Grain(c, pole.Bounds, 0.6f, 0.5f, 53, 1, 90);
            c.Restore();
        });
        post.OwnTexture = true;
        var torso = sheet.Add("dummy.torso", 88, 112, 44, 100, c =>
        {
            c.Translate(44, 100);
            using var sack = Smooth(P(-30, -4), P(-36, -40), P(-32, -80), P(-16, -96), P(16, -96), P(32, -80), P(36, -40), P(30, -4), P(0, 4));
            Shaded(c, sack, burlap, new Shade(Outline: 2.2f, Grain: 0.7f, GrainScale: 0.5f, Seed: 54));
            c.Save();
            // The weave lines run past the sack's edges on purpose, and the clip trims them, the
            // target rings and the ropes to its outline.
            c.ClipPath(sack, SKClipOperation.Intersect, true);
            using var weave = Stroke(Col.A(Col.Mul(burlap, 0.6f), 0.4f), 1);
            for (float y = -100; y < 10; y += 3) c.DrawLine(-40, y, 40, y + 1, weave);
            for (float x = -40; x < 40; x += 3) c.DrawLine(x, -100, x + 1, 10, weave);
            using var ring = Stroke(new SKColor(140, 30, 26, 210), 4);
            c.DrawCircle(-4, -48, 22, ring);
            c.DrawCircle(-4, -48, 11, ring);
            using var bull = Fill(new SKColor(150, 32, 28, 220));
            c.DrawCircle(-4, -48, 4, bull);
            using var rope = Stroke(new SKColor(90, 70, 44), 3);
            c.DrawLine(-36, -8, 36, -6, rope);
            c.DrawLine(-34, -86, 34, -84, rope);
            c.Restore();
        });
        torso.OwnTexture = true;
        var head = sheet.Add("dummy.head", 64, 66, 32, 60, c =>
        {
            c.Translate(32, 60);
            using var sack = Smooth(P(-10, 2), P(-24, -12), P(-26, -34), P(-14, -52), P(6, -55), P(22, -42), P(24, -18), P(12, 0));
            Shaded(c, sack, Col.Mul(burlap, 1.05f), new Shade(Outline: 2, Grain: 0.7f, GrainScale: 0.5f, Seed: 55));
            using var stitch = Stroke(new SKColor(40, 30, 24), 2);
            c.DrawLine(-18, -38, -10, -30, stitch); c.DrawLine(-18, -30, -10, -38, stitch);
            c.DrawLine(-4, -38, 4, -30, stitch); c.DrawLine(-4, -30, 4, -38, stitch);
            using var mouth = Stroke(new SKColor(40, 30, 24), 1.6f);
            // Five stitches at x = -18, -14, -10, -6 and -2, crossed by the line below. Like the
            // eyes, the mouth sits left of the middle, which makes the head face left.
            for (int i = 0; i < 5; i++) c.DrawLine(-18 + i * 4, -18, -18 + i * 4, -13, mouth);
            c.DrawLine(-20, -15.5f, 0, -15.5f, mouth);
            using var tie = Stroke(new SKColor(90, 70, 44), 3);
            c.DrawLine(-12, -2, 12, -1, tie);
        });
        head.OwnTexture = true;
        foreach (var side in new[] { "near", "far" })
        {
            var arm = Pixmap.Draw(30, 84, c =>
            {
                c.Translate(15, 10);
                using var plank = Rect(-6, -6, 12, 76, 3);
                Shaded(c, plank, wood, new Shade(Outline: 2, Grain: 0.6f, Seed: 56));
                c.Save();
                c.ClipPath(plank, SKClipOperation.Intersect, true);
                G.Grain(c, plank.Bounds, 0.6f, 0.5f, 57, 1, 90);
                c.Restore();
                using var nail = Fill(new SKColor(160, 160, 160));
                c.DrawCircle(0, 0, 2, nail);
            });
            // Both arms are the same plank with the same seeds; only the darkening sets the far
            // one back.
            if (side == "far") arm = Darken(arm, 0.66f);
            arm.Bleed();
            var s = sheet.AddImage("dummy.arm_" + side, arm, 15, 10);
            s.OwnTexture = true;
        }
        var rig = new Rig { Name = "dummy", Facing = "left", Ppu = Ctx.Ppu };
        rig.Parts.Add(new RigPart("post", null, default, 20));
        // Both arms hang from the post and only the head from the torso, so tilting the torso
        // carries the head along but leaves the arms. Untilted, the head's joint is 66 + 94 = 160
        // above the foot of the post.
        rig.Parts.Add(new RigPart("arm_far", "post", new SKPoint(6, -118), 10));
        rig.Parts.Add(new RigPart("torso", "post", new SKPoint(0, -66), 30));
        rig.Parts.Add(new RigPart("head", "torso", new SKPoint(0, -94), 40));
        rig.Parts.Add(new RigPart("arm_near", "post", new SKPoint(-4, -120), 50));
        rig.Skins.Add("dummy");
        rig.ReferenceSkin = p => ctx.Find("dummy." + p);
        var stand = new Pose { Name = "stand" };
        // A plank hangs straight down at 0, so 80 and -86 hold the arms out almost level on
        // opposite sides.
        stand["arm_far"] = 80; stand["arm_near"] = -86; stand["head"] = 4;
        rig.Poses.Add(stand);
        var fallen = new Pose { Name = "fallen", RootAngle = -86 };
        fallen["arm_far"] = 40; fallen["arm_near"] = -120; fallen["head"] = -20; fallen["torso"] = -8;
        rig.Poses.Add(fallen);
        ctx.Rigs.Add(rig);
    }
}
