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

    public static void Larger() => Step = step + 1;
    public static void Smaller() => Step = step - 1;
}
