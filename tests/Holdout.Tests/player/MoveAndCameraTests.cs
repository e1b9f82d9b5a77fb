/*
 * Tests PlayerMove, its kick and the CameraGame view on a small scene made by PlayerFixture. Key
 * presses go in through Input.Feed and take effect when frames are run, after which the tests read
 * positions, move states and animator states. Kick tests put their own function in the static
 * PlayerMove.kickTargets, so no real targets are needed. Camera tests place the player and walls,
 * run a frame and read where the view ends up.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Controls;

/// <summary>Walking between the walls, the kick's timing, and the camera that follows the player.</summary>
public sealed class MoveAndCameraTests : GameTest
{
    /// <summary>
    /// The configure callback runs inside the scene build, after the fixture's own values are set,
    /// so it can override speed and walls before the first frame. The frame run here lets the new
    /// components start before a test reads them.
    /// </summary>
    PlayerFixture Fixture(Action<Holdout.Player, PlayerMove>? configure = null, float x = 0f)
    {
        var f = new PlayerFixture();
        LoadScene(_ => f.Build(configure, x));
        Frames(1);
        return f;
    }

    /// <summary>
    /// Speed times frame time is cut to thousandths toward zero: 4 × 0.015625 = 0.0625 gives 0.062.
    /// To the left it gives -0.062, where rounding down would give -0.063.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.015625f, KeyCode.D, 0.062f)]     // 62.5 thousandths, rounded down
    [InlineData(4f, 0.015625f, KeyCode.A, -0.062f)]    // the same step to the left
    [InlineData(3f, 0.0156f, KeyCode.D, 0.046f)]       // 46.8
    public void A_walking_frame_moves_whole_thousandths(float speed, float frame, KeyCode key, float expected)
    {
        var f = Fixture((_, m) => m.speed = speed);
        Input.Feed.Press(key);
        Frames(1);
        Assert.Equal(key == KeyCode.D ? Move.RIGHT : Move.LEFT, f.Move.move);
        // The frame above has already moved the player, so the distance is measured from here,
        // across one Step of a chosen length.
        float x = f.Player.Transform.Position.X;
        f.Move.Step(frame);
        Assert.Equal(expected, f.Player.Transform.Position.X - x, 4);
    }

    [Theory]
    [InlineData(KeyCode.D, 0.5f)]
    [InlineData(KeyCode.A, -0.25f)]
    public void Walking_stops_at_the_walls(KeyCode key, float wall)
    {
        var f = Fixture((_, m) => { m.leftWall = -0.25f; m.rightWall = 0.5f; });
        Input.Feed.Press(key);
        // At speed 4 a second of walking covers about 4 units, far past either wall, so the final
        // position is the clamp itself.
        Frames(64);
        Assert.Equal(wall, f.Player.Transform.Position.X, 5);
    }

    [Fact]
    public void A_walk_in_one_direction_ignores_the_other_key_and_ends_on_release_with_the_legs_standing()
    {
        var f = Fixture();
        var animator = f.Player.GetComponent<Animator>()!;
        Input.Feed.Press(KeyCode.D);
        Frames(1);
        Assert.Equal("Move", animator.GetCurrentStateInfo().Name);
        // D is still held here, so the walk to the right must go on although A is down too.
        Input.Feed.Press(KeyCode.A);
        Frames(1);
        Assert.Equal(Move.RIGHT, f.Move.move);
        Input.Feed.Release(KeyCode.A);
        Input.Feed.Release(KeyCode.D);
        Frames(1);
        Assert.Equal(Move.NONE, f.Move.move);
        Assert.Equal("Stand", animator.GetCurrentStateInfo().Name);

        Input.Feed.Press(KeyCode.A);       // not turning: backwards, still facing right
        Frames(1);
        Assert.Equal("MoveBack", animator.GetCurrentStateInfo().Name);
        Assert.Equal(1f, f.Player.Transform.LocalScale.X);
    }

    [Fact]
    public void A_kick_tries_until_two_targets_are_struck_and_ends_after_0_7_seconds()
    {
        var attempts = new List<double>();
        var f = Fixture();
        // Both attempts send the same two messages to the kicker and differ in what they return:
        // false first, then true.
        PlayerMove.kickTargets = (t, hits, message) =>
        {
            attempts.Add(Time.time);
            t.GameObject.SendMessage(message);
            t.GameObject.SendMessage(message);
            return attempts.Count == 2;      // the second attempt strikes two
        };
        Assert.True(f.Move.PlayStrikeLeg());
        Assert.False(f.Move.PlayStrikeLeg());            // busy
        f.Move.MoveRight();
        Assert.Equal(Move.STRIKE, f.Move.move);          // no walking during a kick
        FramesUntil(() => f.Move.move == Move.NONE, 100);
        Assert.Equal(2, attempts.Count);                 // the second attempt used both hits: no third
        // 0.7 s is 44.8 frames. The range leaves room for the fixture's first frame and for the
        // end falling on a whole frame.
        Assert.InRange(Time.time, 0.7, 0.75);
    }

    [Fact]
    public void Switching_the_mover_off_during_a_kick_cancels_its_attempts_and_its_end()
    {
        int attempts = 0;
        var f = Fixture();
        PlayerMove.kickTargets = (_, _, _) => { attempts++; return false; };
        f.Move.PlayStrikeLeg();
        Frames(4);
        // Four frames are about 0.06 s, before the first attempt is due, so a count of 0 at the
        // end shows that the pending attempt was cancelled.
        f.Move.Enabled = false;
        Frames(64);
        Assert.Equal(0, attempts);
        Assert.False(f.Move.IsInvoking());
        Assert.Equal(Move.STRIKE, f.Move.move);          // its end never came
    }

    [Fact]
    public void W_kicks_and_the_weapon_comes_back_when_the_kick_ends()
    {
        var f = Fixture();
        // The weapon is still being raised when the scene starts. Waiting until it is enabled
        // makes the later check mean that the kick switched it off.
        FramesUntil(() => f.Main.Line.Enabled, 200);
        Input.Feed.Press(KeyCode.W);
        Frames(1);
        Input.Feed.Release(KeyCode.W);
        Assert.Equal(Move.STRIKE, f.Move.move);
        Assert.False(f.Main.Weapon.Enabled);
        FramesUntil(() => f.Move.move == Move.NONE, 100);
        Assert.True(f.Main.Weapon.Enabled);
    }

    /// <summary>
    /// The size is the half-width divided by the aspect ratio, rounded to hundredths: 10 × 768 /
    /// 1024 = 7.5 and 8 × 720 / 1280 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 10f, 5.62f)]    // 5.625 rounded half to even
    [InlineData(1024, 768, 10f, 7.5f)]
    [InlineData(1280, 720, 8f, 4.5f)]
    public void The_view_keeps_its_half_width_on_any_screen(int w, int h, float width, float size)
        => Assert.Equal(size, CameraGame.OrthographicSize(width, (float)w / h), 4);

    /// <summary>
    /// With a half-width of 8 and walls at 0 and 30, the camera centre is held between 0 + 8 = 8
    /// and 30 - 8 = 22. The depth of -10 must survive the move.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f)]        // at the left wall: the view's edge on the wall
    [InlineData(12f, 12f)]      // in the middle: on the player
    [InlineData(40f, 22f)]      // past the right wall: the view's edge on it
    public void The_camera_follows_the_player_between_the_walls(float playerX, float cameraX)
    {
        CameraGame camera = null!;
        var f = new PlayerFixture();
        LoadScene(_ =>
        {
            f.Build(x: playerX);
            camera = f.Camera.GameObject.AddComponent<CameraGame>();
            camera.width = 8f;
            camera.leftWall = 0f;
            camera.rightWall = 30f;
        });
        Frames(1);
        Assert.Equal(cameraX, camera.Transform.Position.X, 4);
        Assert.Equal(-10f, camera.Transform.Position.Z);
    }

    /// <summary>
    /// Without a player the follower disables itself and leaves the camera at 0. In the narrow room
    /// the right wall at 12 allows a centre of at most 12 - 8 = 4, and that limit has the last
    /// word.
    /// </summary>
    [Fact]
    public void In_a_room_narrower_than_the_view_the_right_wall_wins_and_without_a_player_the_camera_stays()
    {
        Camera cam = null!;
        LoadScene(_ =>
        {
            var go = new GameObject("Camera");
            cam = go.AddComponent<Camera>();
            var follow = go.AddComponent<CameraGame>();
            follow.width = 8f;
            follow.rightWall = 12f;
        });
        Frames(3);
        Assert.Equal(0f, cam.Transform.Position.X);
        Assert.False(cam.GetComponent<CameraGame>()!.Enabled);

        var f = new PlayerFixture();
        CameraGame camera = null!;
        LoadScene(_ =>
        {
            f.Build();
            camera = f.Camera.GameObject.AddComponent<CameraGame>();
            camera.width = 8f;
            camera.rightWall = 12f;
        }, "Narrow");
        Frames(1);
        Assert.Equal(4f, camera.Transform.Position.X, 4);
    }

    /// <summary>
    /// The second resolution comes after the view was already set once, so the size has to be
    /// worked out again while the scene runs, not just at its start.
    /// </summary>
    [Fact]
    public void A_new_window_size_sets_the_view_again()
    {
        var f = new PlayerFixture();
        LoadScene(_ => { f.Build(); f.Camera.GameObject.AddComponent<CameraGame>().width = 10f; });
        Screen.SetResolution(1920, 1080);
        Frames(1);
        Assert.Equal(5.62f, f.Camera.OrthographicSize, 4);
        Screen.SetResolution(1024, 768);
        Frames(1);
        Assert.Equal(7.5f, f.Camera.OrthographicSize, 4);
    }
}
