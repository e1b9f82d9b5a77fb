/*
 * Rounds the slider's value down to a step, at start-up and on each change, then writes it to the
 * text and back to the slider.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>Shows a slider's value and holds it to <see cref="num"/> steps per unit.</summary>
public class SliderValueText : Behaviour
{
    public Slider? slider;
    public Text? text;
    /// <summary>Steps per unit.</summary>
    public int num = 1000;

    protected override void Awake()
    {
        if (!slider.Exists()) slider = GetComponent<Slider>();
        if (!slider.Exists()) return;
        slider.OnValueChanged.AddListener(ShowSliderValue);
        ShowSliderValue(slider.Value);
    }

    public void ShowSliderValue(float value)
    {
        int steps = Math.Max(num, 1);
        // With num 1000, 0.12345 gives floor(123.45) / 1000 = 0.123; a num below 1 counts as 1,
        // which avoids dividing by zero.
        float v = MathF.Floor(steps * value) / steps;
        if (text.Exists()) text.Content = NumberText.Format(v);
        if (slider.Exists() && slider.Value != v) slider.Value = v;
    }

    protected override void OnDestroy()
    {
        if (slider.Exists()) slider.OnValueChanged.RemoveListener(ShowSliderValue);
    }
}
