/*
 * Carries the first values of the settings panel and of the desktop window. Checked tests the
 * ragdoll list and the index into it together, then returns the same instance so the call can be
 * chained; ToDefaults copies the desktop values into a new DesktopSettings.Defaults.
 */
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [game] section of "settings.table": the settings panel's choices and first states.</summary>
public sealed class GameSettingsDefaults
{
    [TuningRequired] public int[] ragdollChoices = [];
    [TuningRange(0, 20)] public int ragdollChoice;
    public bool damageOnBodies = true, hitEffects = true, sound = true, shells = true;

    /// <summary>Fails unless every choice is a usable ragdoll limit and the first one is among them.</summary>
    public GameSettingsDefaults Checked(TuningSection section)
    {
        // An empty list fails as well, since no index into it could be valid. The error points at
        // the key's own line, or at the section's when the key is absent.
        if (ragdollChoices.Length == 0 || ragdollChoices.Any(n => n < 1 || n > 64))
            throw new TuningException(section.Table.File, section.Get("ragdollChoices")?.Line ?? section.Line, "ragdollChoices", "every choice must be 1 to 64 ragdolls");
        // With three choices, index 2 passes and 3 throws.
        if (ragdollChoice >= ragdollChoices.Length)
            throw new TuningException(section.Table.File, section.Get("ragdollChoice")?.Line ?? section.Line, "ragdollChoice",
                $"{NumberText.Format(ragdollChoice)} is past the last of {NumberText.Format(ragdollChoices.Length)} choices (they count from 0)");
        return this;
    }
}

/// <summary>The [desktop] section of "settings.table".</summary>
public sealed class DesktopSettingsDefaults
{
    public bool fullscreen;
    [TuningRange(640, 7680)] public int width = Screen.DefaultWidth;
    [TuningRange(360, 4320)] public int height = Screen.DefaultHeight;
    public bool vsync = true;
    [TuningRange(0, 1000)] public int frameCap;
    [TuningRange(0, 1000)] public int[] frameCapChoices = [0];
    [TuningRange(0, 1)] public float masterVolume = 1f, effectsVolume = 1f;
    [TuningRange(0, 5)] public int uiScaleStep = UiScale.DefaultStep;
    public bool pauseOnFocusLoss;

    /// <summary>
    /// Copied field by field: a setting added above reaches DesktopSettings only if it is listed
    /// here too. frameCapChoices is not passed on.
    /// </summary>
    public DesktopSettings.Defaults ToDefaults() => new()
    {
        fullscreen = fullscreen,
        width = width,
        height = height,
        vsync = vsync,
        frameCap = frameCap,
        masterVolume = masterVolume,
        effectsVolume = effectsVolume,
        uiScaleStep = uiScaleStep,
        pauseOnFocusLoss = pauseOnFocusLoss,
    };
}
