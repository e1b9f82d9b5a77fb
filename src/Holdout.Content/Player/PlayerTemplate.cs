using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Builds the player from "player.table": the figure from its rig with the rig's clips baked into
/// the animator ("Stand", "Move", "MoveBack", "StrikeLeg", "Death"), the weapons of the weapons
/// table under the shoulder, each with the arms of its grip, the spare weapon on the back and
/// the death frames. The numbers of <see cref="Player"/> and <see cref="PlayerMove"/> come from
/// the table too; the scene gives the walls and the controls.
/// </summary>
public static class PlayerTemplate
{
    public const string TableFile = "player.table";
    public const string Section = "player";

    /// <summary>The animator states, by the names the player's behaviours play.</summary>
    public static readonly string[] States = [PlayerMove.StandState, "Move", "MoveBack", PlayerMove.StrikeState, "Death"];

    static readonly string[] RigArms = ["upperarm_far", "forearm_far", "hand_far", "upperarm_near", "forearm_near", "hand_near"];

    static TuningTable? table;

    static PlayerTemplate()
    {
        StaticState.Register(static () => table = null);
    }

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    public static PlayerArt Art(TuningSection section)
    {
        var art = new PlayerArt();
        TemplateTuning.BindRecord(section, art);
        if (art.grips.Length != art.weapons.Length)
            throw new TuningException(section.Table.File, section.Get("grips")?.Line ?? section.Line, "grips",
                $"{art.weapons.Length} weapons need {art.weapons.Length} grips, not {art.grips.Length}");
        return art;
    }

    /// <summary>The player standing with his feet at <paramref name="floor"/>; his rays stop at <paramref name="bodies"/>.</summary>
    public static Player Build(Vector2 floor, LayerMask bodies) => Build(Table[Section], floor, bodies);

    public static Player Build(TuningSection section, Vector2 floor, LayerMask bodies)
    {
        var art = Art(section);
        var sheet = ContentArt.Sheet(art.sheet);
        var rig = ContentArt.Rigs.Find(art.rig)
            ?? throw new TuningException(section.Table.File, section.Get("rig")?.Line ?? section.Line, "rig", $"no rig '{art.rig}' in {ContentArt.Rigs.File}");

        var root = new GameObject("Player") { Tag = "Player" };
        root.Transform.LocalPosition = new Vector3(floor.X, floor.Y - art.depth, 0f);
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var animator = root.AddComponent<Animator>();
        var player = root.AddComponent<Player>();
        root.AddComponent<PlayerMove>();
        TemplateTuning.BindBehaviours(section, root, new ContentNames(sheet));
        // The sessions' one number for it, which the developer corridor's death waits for too.
        player.deathDelay = SessionContent.Settings.deathDelay;

        var figure = rig.Assemble(art.skin, sheet.Find, root.Transform, "Figure");
        // The rig's own arms hang down; the player's arms come with the weapon he holds.
        foreach (var part in RigArms) figure.Renderer(part).Enabled = false;
        var torso = figure.Bone("torso");
        player.head = figure.Bone("head");
        player.body = torso;

        var shoulder = new GameObject("Shoulder", torso).Transform;
        shoulder.LocalPosition = new Vector3(rig.Part("upperarm_near").Joint, 0f);
        for (int i = 0; i < art.weapons.Length; i++)
            player.weapons.Add(Weapon(section, art, sheet, art.weapons[i], art.grips[i], shoulder, bodies));

        var spare = new GameObject("Spare", torso);
        spare.Transform.LocalPosition = new Vector3(art.spare, 0f);
        spare.Transform.LocalRotation = art.spareAngle;
        spare.Transform.LocalScale = new Vector3(art.spareScale, art.spareScale, 1f);
        var spareRenderer = spare.AddComponent<SpriteRenderer>();
        spareRenderer.SortingOrder = art.spareOrder;
        player.renderSpareWeapon = spareRenderer;

        var deathFrames = sheet.FindAnimation(art.sheet + ".death")
            ?? throw new TuningException(section.Table.File, section.Line, "sheet", $"no animation '{art.sheet}.death' in {sheet.File}");
        var dead = new GameObject("Death", root.Transform);
        var deadRenderer = dead.AddComponent<SpriteRenderer>();
        deadRenderer.Sprite = deathFrames.Frames[0];
        deadRenderer.SortingOrder = figure.Group.SortingOrder;
        dead.SetActive(false);

        animator.controller = Controller(rig, deathFrames, art.deathFps);
        return player;
    }

    static Weapon? Weapon(TuningSection section, PlayerArt art, SpriteSheet sheet, string name, string grip, Transform shoulder, LayerMask bodies)
    {
        var weapons = WeaponTemplates.Table;
        var weaponSection = weapons.Find(name)
            ?? throw new TuningException(section.Table.File, section.Get("weapons")?.Line ?? section.Line, "weapons", $"no weapon [{name}] in {weapons.File}");
        string near = $"{art.sheet}.arms.{grip}.near", far = $"{art.sheet}.arms.{grip}.far";
        if (!sheet.TryGetEntry(near, out var nearEntry) || !sheet.TryGetEntry(far, out var farEntry) || !nearEntry.Anchors.TryGetValue("grip", out var hold))
            throw new TuningException(section.Table.File, section.Get("grips")?.Line ?? section.Line, "grips", $"no arms '{grip}' with a grip anchor in {sheet.File}");

        var weapon = WeaponTemplates.Build(weaponSection, shoulder, bodies);
        // The weapon's picture hangs from its grip: the grip sits in the near hand.
        weapon.Transform.LocalPosition = new Vector3(hold, 0f);
        Arm(weapon.Transform, "Far arm", farEntry.Sprite, -hold, art.farArmOrder);
        Arm(weapon.Transform, "Near arm", nearEntry.Sprite, -hold, art.nearArmOrder);

        foreach (var pool in new[] { weapon.shell, weapon.magazine })
            foreach (var shell in pool.shells.Distinct())
                if (shell.Exists()) shell.Transform.LocalScale = new Vector3(art.caseScale, art.caseScale, 1f);
        return weapon;
    }

    static void Arm(Transform weapon, string name, Sprite sprite, Vector2 at, int order)
    {
        var arm = new GameObject(name, weapon);
        arm.Transform.LocalPosition = new Vector3(at, 0f);
        var renderer = arm.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }

    /// <summary>
    /// The player's state machine: the rig's clips baked for the figure, each keeping the figure
    /// shown and the death frames hidden; "Death" the other way round, frame by frame. A kick
    /// goes back to standing when its clip ends.
    /// </summary>
    public static AnimatorController Controller(Rig rig, SheetAnimation deathFrames, float deathFps)
    {
        var controller = new AnimatorController(rig.Name);
        var layer = controller.BaseLayer;
        layer.entryState = PlayerMove.StandState;
        foreach (var state in States)
        {
            AnimationClip clip;
            if (state == "Death")
            {
                clip = new AnimationClip(rig.Name + ".Death", deathFrames.Frames.Count / deathFps);
                var keys = new (float, Sprite?)[deathFrames.Frames.Count];
                for (int i = 0; i < keys.Length; i++) keys[i] = (i / deathFps, deathFrames.Frames[i]);
                clip.Sprites("Death", keys);
                Shown(clip, figure: false);
            }
            else
            {
                clip = RigClips.Bake(rig, rig.Clip(state), "Figure");
                Shown(clip, figure: true);
            }
            var s = layer.AddState(state, clip, loop: state is "Stand" or "Move" or "MoveBack");
            if (state == PlayerMove.StrikeState)
            {
                var back = s.AddTransition(PlayerMove.StandState, 0.1f);
                back.hasExitTime = true;
                back.exitTime = 1f;   // once the kick has played through
            }
        }
        return controller;
    }

    static void Shown(AnimationClip clip, bool figure)
    {
        clip.Curve("Figure", ClipProperty.Active, CurveInterpolation.Step, (0f, figure ? 1f : 0f));
        clip.Curve("Death", ClipProperty.Active, CurveInterpolation.Step, (0f, figure ? 0f : 1f));
    }

    /// <summary>The content lint of the player's table: the section binds and builds.</summary>
    public static void CheckTable(TuningTable players)
    {
        var section = players.Find(Section)
            ?? throw new TuningException(players.File, 0, null, $"the game builds the player, but the table has no [{Section}]");
        Template.Create("Player lint", root => Build(section, Vector2.Zero, LayerMask.All).Transform.SetParent(root.Transform, false));
    }
}
