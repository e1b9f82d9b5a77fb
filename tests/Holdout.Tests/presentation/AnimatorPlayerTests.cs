/*
 * Drives a figure with simulated key presses and checks the animator state, position and messages
 * that result. Build sets up an event bus and one figure, then runs a frame so the components have
 * started before a test acts. The tests feed input, advance time with Frames, and read the outcome
 * from the player, the animator, the logs and the heard list. The constructor makes a physics tick
 * as long as a frame, so distances can be counted in frames.
 */
using Holdout.Engine;

namespace Holdout.Tests.Presentation;

/// <summary>Walking a figure with A and D, and the named events its clips declare.</summary>
public sealed class AnimatorPlayerTests : GameTest
{
    /// <summary>
    /// Listeners add their marks in the order they are called, so one comparison checks both order
    /// and count; the prefix tells the bus from the figure.
    /// </summary>
    readonly List<string> heard = new();
    AnimatorPlayer player = null!;
    Animator animator = null!;

    public AnimatorPlayerTests()
    {
        Time.fixedDeltaTime = FrameSeconds;   // one physics tick a frame
    }

    /// <summary>
    /// configure runs while the scene is being built, after the speed is set and before the first
    /// frame, so its listeners are in place when play begins.
    /// </summary>
    void Build(float speed, Action<AnimatorPlayer>? configure = null)
    {
        var step = new AnimationClip("move", 1f).Event(0.25f, "DeclareEvent", "шаг");
        var controller = new AnimatorController("Figure");
        controller.BaseLayer.AddState("Stand", new AnimationClip("stand", 1f));
        controller.BaseLayer.AddState("Move", step);
        controller.BaseLayer.AddState("MoveBack", new AnimationClip("back", 1f));
        LoadScene(_ =>
        {
            var bus = new GameObject("Bus").AddComponent<GameEvent>();
            var pair = new ListenerOfList { name = "шаг" };
            pair.call.AddListener(() => heard.Add("bus:шаг"));
            bus.listListeners = [pair];

            var go = new GameObject("Figure");
            animator = go.AddComponent<Animator>();
            animator.controller = controller;
            player = go.AddComponent<AnimatorPlayer>();
            player.speed = speed;
            configure?.Invoke(player);
        });
        Frames(1);
    }

    string State => animator.GetCurrentStateInfo().Name;

    [Theory]
    [InlineData(KeyCode.D, 0.05f, "Move", 0.05f)]
    [InlineData(KeyCode.D, -0.05f, "Move", 0.05f)]       // the key sets the sign
    [InlineData(KeyCode.A, 0.05f, "MoveBack", -0.05f)]
    public void A_walk_key_plays_its_state_and_moves_the_figure_each_physics_tick_until_released(KeyCode key, float speed, string state, float step)
    {
        Build(speed);
        Assert.Equal("Stand", State);

        Input.Feed.Press(key);
        Frames(10);   // the first frame only starts the walk
        Assert.Equal(state, State);
        Assert.True(player.isMove);
        Assert.Equal(step, player.speed);
        // Ten frames give nine moves, so a step of 0.05 ends at 0.45.
        Assert.Equal(9 * step, player.Transform.Position.X, 4);

        Input.Feed.Release(key);
        Frames(6);
        Assert.Equal("Stand", State);
        Assert.False(player.isMove);
        // One more move falls within the six frames after the release, which makes ten; after it
        // the figure stands still.
        Assert.Equal(10 * step, player.Transform.Position.X, 4);

        var said = Logs.Infos.Where(m => m.StartsWith("speed:", StringComparison.Ordinal)).ToList();
        Assert.Equal(key == KeyCode.A ? new[] { "speed:-0.05" } : Array.Empty<string>(), said);
    }

    [Fact]
    public void The_walk_moves_along_the_figure_s_own_axes()
    {
        Build(0.1f);
        // Turned by 90 degrees, the figure's own X axis points along world Y: five frames give
        // four moves of 0.1, so Y reaches 0.4.
        player.Transform.LocalRotation = 90f;
        Input.Feed.Press(KeyCode.D);
        Frames(5);
        Assert.Equal(0f, player.Transform.Position.X, 4);
        Assert.Equal(0.4f, player.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_declared_event_goes_to_the_bus_then_to_the_figure_s_own_answers()
    {
        Build(0.05f, p =>
        {
            var own = new ListenerEventAnimation { name = "шаг" };
            own.call.AddListener(() => heard.Add("own:шаг"));
            var other = new ListenerEventAnimation { name = "удар" };
            other.call.AddListener(() => heard.Add("own:удар"));
            p.listenersEventsAnimation = [null!, other, own];   // null: an empty designer slot
        });

        Input.Feed.Press(KeyCode.D);
        Frames(24);   // the "Move" clip declares its step a quarter second in
        Assert.Equal(new[] { "bus:шаг", "own:шаг" }, heard);
        Assert.Empty(Logs.Warnings);

        // Emptied so that the next check sees just the direct call and not the step raised by the
        // clip.
        heard.Clear();
        player.DeclareEvent("удар");   // only the figure answers: the bus still reports the name
        Assert.Equal(new[] { "own:удар" }, heard);
        Assert.Equal("GameEvent.DeclareEvent: Не найдено функции для события удар\n от игрового объекта Figure", Assert.Single(Logs.Warnings));
    }

    /// <summary>
    /// The target state lasts 1 s, so the fade takes 0.1 s, which ends between the sixth and the
    /// seventh frame. Until then the old state is current and the target is next.
    /// </summary>
    [Fact]
    public void A_cross_fade_takes_a_tenth_of_the_target_state()
    {
        Build(0f);
        player.CrossFade("MoveBack");
        Assert.True(animator.IsInTransition());
        Assert.Equal("MoveBack", animator.GetNextStateInfo().Name);
        Frames(6);    // 0.094 s
        Assert.Equal("Stand", State);
        Frames(1);    // 0.109 s
        Assert.Equal("MoveBack", State);
        Assert.False(animator.IsInTransition());
    }
}
