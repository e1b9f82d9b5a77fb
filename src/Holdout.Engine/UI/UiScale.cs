namespace Holdout.Engine;

/// <summary>
/// The player's UI size setting: a few fixed steps that multiply the scale of every canvas that
/// follows it. Any value set is snapped to the nearest step.
/// </summary>
public static class UiScale
{
    public static readonly float[] Steps = { 0.75f, 0.875f, 1f, 1.125f, 1.25f, 1.5f };
    public const int DefaultStep = 2;

    static int step = DefaultStep;

    static UiScale() => StaticState.Register(() => step = DefaultStep);

    /// <summary>Index into <see cref="Steps"/>.</summary>
    public static int Step
    {
        get => step;
        set => step = Math.Clamp(value, 0, Steps.Length - 1);
    }

    public static float Value
    {
        get => Steps[step];
        set
        {
            int best = 0;
            for (int i = 1; i < Steps.Length; i++)
                if (MathF.Abs(Steps[i] - value) < MathF.Abs(Steps[best] - value)) best = i;
            step = best;
        }
    }

    /// <summary>
    /// The steps that make a difference in a <paramref name="width"/>×<paramref name="height"/>
    /// window to a canvas laid out like <paramref name="canvas"/>, smallest first: a step that
    /// scales it no more than the one before it is left out (the larger steps stop where the
    /// whole layout would no longer fit the window).
    /// </summary>
    public static List<int> StepsThatShow(Canvas canvas, int width, int height)
    {
        var shown = new List<int>();
        float last = 0f;
        for (int i = 0; i < Steps.Length; i++)
        {
            float s = canvas.ScaleFor(width, height, Steps[i]);
            if (shown.Count > 0 && s <= last * 1.001f) continue;
            shown.Add(i);
            last = s;
        }
        return shown;
    }

    /// <summary>Of <paramref name="shown"/> (as <see cref="StepsThatShow"/> gives them), the one that looks like <paramref name="step"/>: the largest not above it.</summary>
    public static int ShownAs(IReadOnlyList<int> shown, int step)
    {
        int at = 0;
        for (int i = 0; i < shown.Count; i++) if (shown[i] <= step) at = i;
        return at;
    }

    public static void Larger() => Step = step + 1;
    public static void Smaller() => Step = step - 1;
}
