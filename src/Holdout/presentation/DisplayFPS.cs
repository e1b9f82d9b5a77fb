/*
 * Adds up frame times and counts frames, then turns the count into a rate once the sum reaches
 * intervalUpdate.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>Shows the frames of the last full interval per second.</summary>
public class DisplayFPS : Behaviour
{
    public const string Waiting = "- -";

    public string prefix = "FPS: ";
    public float intervalUpdate = 1f;
    public Text? text;
    [Runtime] public float updateValue;
    [Runtime] public int frameCount;
    [Runtime] public float currentSpeed;

    protected override void Start()
    {
        if (!text.Exists()) text = GetComponent<Text>();
        if (text.Exists()) text.Content = Waiting;
    }

    protected override void Update()
    {
        // Tested before this frame is added, so it counts toward the next interval; with
        // intervalUpdate at 0 or below, the waiting text stays.
        if (updateValue >= intervalUpdate && intervalUpdate > 0f)
        {
            // For example, 31 frames with an interval of 0.5 give 62.
            currentSpeed = MathF.Floor(frameCount / intervalUpdate);
            if (text.Exists()) text.Content = prefix + NumberText.Format(currentSpeed);
            updateValue = 0f;
            frameCount = 0;
        }
        updateValue += Time.deltaTime;
        frameCount++;
    }
}
