using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Weapons;

namespace Holdout.Tests.Controls;

/// <summary>
/// A player as the game builds one, small: a camera at the origin (orthographic size 5), the
/// character at the floor point with an animator of the states the behaviours play, a head, a
/// body, a shoulder at (0, 1) with two test weapons (main and backup), a health bar and the
/// buttons on a canvas. Build inside a scene build.
/// </summary>
public sealed class PlayerFixture
{
    public Holdout.Player Player = null!;
    public PlayerMove Move = null!;
    public Camera Camera = null!;
    public Transform Shoulder = null!, Head = null!, Body = null!;
    public ArmedWeapon Main = null!, Backup = null!;
    public RectTransform Bar = null!;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("player");
        foreach (var state in new[] { "Stand", "Move", "MoveBack", "StrikeLeg", "Death" })
        {
            var s = c.BaseLayer.AddState(state, new AnimationClip(state, state == "StrikeLeg" ? 0.4f : 1f), loop: state is not ("StrikeLeg" or "Death"));
            if (state == "StrikeLeg")
            {
                var back = s.AddTransition("Stand", 0f);
                back.hasExitTime = true;
            }
        }
        c.BaseLayer.entryState = "Stand";
        return c;
    }

    public PlayerFixture Build(Action<Holdout.Player, PlayerMove>? configure = null, float x = 0f)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;

        var root = new GameObject("Player") { Tag = "Player" };
        root.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        root.AddComponent<Animator>().controller = Controller();
        Body = new GameObject("Body", root.Transform).Transform;
        Head = new GameObject("Head", Body).Transform;
        Head.LocalPosition = new Vector3(0f, 1.5f, 0f);
        Shoulder = new GameObject("Shoulder", Body).Transform;
        Shoulder.LocalPosition = new Vector3(0f, 1f, 0f);

        Main = new ArmedWeapon().Build((w, _) => w.idString = "pistol");
        Backup = new ArmedWeapon().Build((w, _) => w.idString = "rifle");
        foreach (var w in new[] { Main, Backup })
        {
            w.Weapon.Transform.SetParent(Shoulder, false);
            w.Weapon.Transform.LocalPosition = Vector3.Zero;
        }

        var canvas = DefaultControls.CreateCanvas("Controls");
        var frame = DefaultControls.CreateImage(canvas.Transform, "Health", null, Color.White);
        var fill = DefaultControls.CreateImage(frame.Transform, "Health fill", null, Color.White);
        Bar = fill.RectTransform;

        Player = root.AddComponent<Holdout.Player>();
        Player.weapons = [Main.Weapon, Backup.Weapon];
        Player.mainWeapon = 0;
        Player.backupWeapon = 1;
        Player.head = Head;
        Player.body = Body;
        Player.displayHealth = Bar;
        Player.canvas = canvas;
        Move = root.AddComponent<PlayerMove>();
        Move.speed = 4f;
        Move.leftWall = -100f;
        Move.rightWall = 100f;
        Move.stateMove = "Move";
        Move.stateMoveBack = "MoveBack";
        Player.mover = Move;
        configure?.Invoke(Player, Move);
        return this;
    }

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
