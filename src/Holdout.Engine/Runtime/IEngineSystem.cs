namespace Holdout.Engine;

/// <summary>
/// An engine-wide part of the frame (physics world, animation, UI input, drawing). The frame
/// loop calls each hook at its place in the frame order; systems run in <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a hook.</summary>
    int Order => 0;

    /// <summary>After input is polled, before physics (UI pointer dispatch).</summary>
    void BeginFrame() { }

    /// <summary>After every behaviour's physics tick in one fixed step (the physics world step).</summary>
    void FixedStep(float dt) { }

    /// <summary>After frame ticks and delayed calls, before late ticks (animation state machines).</summary>
    void Animate(float dt) { }

    /// <summary>After late ticks, before drawing.</summary>
    void BeforeRender() { }

    /// <summary>Called by the engine-wide reset.</summary>
    void Reset() { }
}
