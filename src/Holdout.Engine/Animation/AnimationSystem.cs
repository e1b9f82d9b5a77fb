namespace Holdout.Engine;

/// <summary>
/// Evaluates every enabled animator once a frame, after frame ticks and delayed calls and before
/// late ticks, so late ticks can write over the animated pose. Added to the world by the first
/// animator that is enabled.
/// </summary>
internal sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator?> animators = new();
    bool hasGaps;

    internal static AnimationSystem Instance => World.GetOrAddSystem<AnimationSystem>();

    internal void Add(Animator animator)
    {
        if (animator.systemIndex >= 0) return;
        animator.systemIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int i = animator.systemIndex;
        if (i < 0 || i >= animators.Count || animators[i] != animator) return;
        animators[i] = null;
        animator.systemIndex = -1;
        hasGaps = true;
    }

    public void Animate(float dt)
    {
        // Animators enabled by an event during this pass start with the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.IsDestroyed) continue;
            try { a.Evaluate(a.useUnscaledTime ? Time.unscaledDeltaTime : dt); }
            catch (Exception e) { Lifecycle.ReportException(e, a, "Animate"); }
        }
        if (hasGaps) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        hasGaps = false;
    }

    public void Reset()
    {
        foreach (var a in animators) if (a is not null) a.systemIndex = -1;
        animators.Clear();
        hasGaps = false;
    }
}
