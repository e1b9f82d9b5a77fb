namespace Holdout.Engine;

/// <summary>
/// Runs frames in the engine's order: input; zero or more fixed steps (first ticks, physics
/// ticks, the physics world step); first ticks and frame ticks; due delayed calls and routines;
/// animation; late ticks; drawing; end-of-frame routines; a requested scene load. Destroyed
/// objects are removed at the end of each phase.
/// </summary>
public sealed class GameLoop(IBackend backend)
{
    /// <summary>At most this many fixed steps per frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    double accumulator;

    public IBackend Backend { get; } = backend;

    /// <summary>Runs one frame with the backend's frame delta.</summary>
    public void Frame() => Frame(Backend.NextFrameDelta());

    /// <summary>Runs one frame lasting <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        // The game clocks take at most the longest accepted frame; the real clock takes it all,
        // so real-time waits and sounds playing on the device keep to the wall clock after a hitch.
        float real = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;
        float unscaled = Math.Min(real, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.RealFrameDelta = real;
        Time.realtimeSinceStartup += real;

        Backend.PollInput();
        foreach (var s in World.SystemsSnapshot()) Guard(s, static x => x.BeginFrame());

        // Physics ticks are spaced in game time, so none run while the time scale is 0.
        float scaled = unscaled * Time.timeScale;
        accumulator += scaled;
        int steps = 0;
        float fixedDt = Time.fixedDeltaTime;
        Time.deltaTime = fixedDt;
        Time.inFixedTimeStep = true;
        while (accumulator >= fixedDt && fixedDt > 0)
        {
            accumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame) { accumulator = 0; break; }
            Lifecycle.FlushStarts();
            Lifecycle.RunTicks(Lifecycle.FixedTicks, Lifecycle.Call.FixedUpdate);
            foreach (var s in World.SystemsSnapshot()) GuardStep(s, fixedDt);
            Lifecycle.FlushDestroyed();
        }
        Time.inFixedTimeStep = false;

        Time.deltaTime = scaled;
        Time.time += scaled;

        Lifecycle.FlushStarts();
        Lifecycle.RunTicks(Lifecycle.FrameTicks, Lifecycle.Call.Update);
        Lifecycle.FlushDestroyed();

        DelayedCalls.RunDue();
        Routines.ResumeDue();
        Lifecycle.FlushDestroyed();

        foreach (var s in World.SystemsSnapshot()) GuardAnimate(s, scaled);

        Lifecycle.FlushStarts();
        Lifecycle.RunTicks(Lifecycle.LateTicks, Lifecycle.Call.LateUpdate);
        Lifecycle.FlushDestroyed();

        foreach (var s in World.SystemsSnapshot()) Guard(s, static x => x.BeforeRender());
        Backend.Render();

        Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroyed();

        SceneManager.PerformPendingLoad();
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> have run (negative: no limit).</summary>
    public int Run(int maxFrames = -1)
    {
        int frames = 0;
        while ((maxFrames < 0 || frames < maxFrames) && !Backend.CloseRequested && !Application.QuitRequested)
        {
            Frame();
            frames++;
        }
        return frames;
    }

    static void Guard(IEngineSystem s, Action<IEngineSystem> hook)
    {
        try { hook(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    static void GuardStep(IEngineSystem s, float dt)
    {
        try { s.FixedStep(dt); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}.FixedStep: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    static void GuardAnimate(IEngineSystem s, float dt)
    {
        try { s.Animate(dt); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}.Animate: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
