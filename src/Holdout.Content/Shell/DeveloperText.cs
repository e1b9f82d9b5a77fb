using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Text meant for whoever works on the game (counters of the damage painting, animation states,
/// reload steps): hidden on a play screen until F3 shows it, F3 again hides it. The choice holds
/// from scene to scene for the rest of the run. Put it on the object whose renderer or graphic
/// carries the text; readouts that mix player and developer lines ask <see cref="Shown"/>.
/// </summary>
public sealed class DeveloperText : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F3;

    /// <summary>Whether the developer's text shows.</summary>
    public static bool Shown { get; private set; }

    // Several of these in one scene: the key flips the choice once a frame.
    static int flippedFrame = -1;

    /// <summary>The renderer or graphic shown and hidden with the choice (none: only the key is watched).</summary>
    public Behaviour? target;

    static DeveloperText() => StaticState.Register(() => { Shown = false; flippedFrame = -1; });

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey) && flippedFrame != Time.frameCount)
        {
            flippedFrame = Time.frameCount;
            Shown = !Shown;
        }
        Apply();
    }

    void Apply()
    {
        if (target.Exists() && target.Enabled != Shown) target.Enabled = Shown;
    }
}
