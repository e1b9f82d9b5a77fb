/*
 * Flashes a score text by blending two colours with a countdown: SetValue sets the timer to 1, and
 * FixedUpdate runs it down to 0 while recolouring the text.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>A score text that flashes <see cref="colorAdd"/> when its value changes and fades back over a second.</summary>
public class TextScores : Behaviour
{
    public Text? text;
    public Color colorAdd = new(1f, 1f, 1f, 1f);
    [Runtime] public int currentValue;
    [Runtime] public Color colorDefault;
    [Runtime] public float timer;

    protected override void Awake()
    {
        if (!text.Exists()) text = GetComponent<Text>();
        // Read once, before a flash can tint the text, so each fade ends on the designer's colour.
        if (text.Exists()) colorDefault = text.Color;
    }

    public void SetValue(int scores)
    {
        if (scores != currentValue)
        {
            currentValue = scores;
            if (text.Exists()) text.Color = colorAdd;
            timer = 1f;
        }
        if (text.Exists()) text.Content = NumberText.Format(currentValue);
    }

    protected override void FixedUpdate()
    {
        if (timer == 0f) return;
        // Clamping to exactly 0 lets the test above end the fade, after a last step that writes
        // colorDefault.
        timer = MathF.Max(timer - Time.fixedDeltaTime, 0f);
        if (!text.Exists()) return;
        // The timer is the weight of colorAdd: at 0.25, a channel going from 1 back to 0.2 stands
        // at 0.4.
        text.Color = new Color(
            colorDefault.R + (colorAdd.R - colorDefault.R) * timer,
            colorDefault.G + (colorAdd.G - colorDefault.G) * timer,
            colorDefault.B + (colorAdd.B - colorDefault.B) * timer,
            1f);
    }
}
