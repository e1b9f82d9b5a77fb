using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Lets a room's title go once it has been read: the text stays for <see cref="hold"/> seconds
/// of play after it is switched on, then fades out over <see cref="fade"/> seconds and switches
/// itself off, so the middle of the screen is clear for the wave. Game time, so a pause holds it.
/// </summary>
public sealed class TitleFade : Behaviour
{
    public Text? text;
    [TuningRange(0, 60)] public float hold = 3f;
    [TuningRange(0, 10)] public float fade = 1f;

    [Runtime] float shown = -1f;

    protected override void Update()
    {
        if (!text.Exists()) return;
        if (!text.Enabled)
        {
            shown = -1f;
            return;
        }
        if (shown < 0f)
        {
            // Switched on (again): whole, counted anew.
            shown = 0f;
            SetAlpha(1f);
        }
        shown += Time.deltaTime;
        float past = shown - hold;
        if (past < 0f) return;
        if (past >= fade)
        {
            text.Enabled = false;
            shown = -1f;
            SetAlpha(1f);
        }
        else SetAlpha(1f - past / fade);
    }

    void SetAlpha(float a) => text!.Color = text.Color with { A = a };
}
