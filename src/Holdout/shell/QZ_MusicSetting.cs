/*
 * Ties a toggle and a slider to the music player: Start copies the stored values into the
 * controls, then listens, and later changes go out through the player's events and its VolumeStep,
 * which save them.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>The music's settings: on or off, and its volume in ten steps.</summary>
public class QZ_MusicSetting : Behaviour
{
    public Toggle? _BGMController;
    /// <summary>Shows the volume step; may be none.</summary>
    public Text? _volumeValue;
    public Slider? _volumeSlider;
    /// <summary>The caption in front of the step.</summary>
    public string volumeCaption = "音量：";

    protected override void Start()
    {
        if (!QZ_BgmManager.instance.Exists()) return;
        if (_BGMController.Exists())
        {
            // Set without notifying, so showing the stored state raises neither music event.
            _BGMController.SetIsOnWithoutNotify(Preferences.GetInt(QZ_BgmManager.BGM_TYPE, 1) == 1);
            _BGMController.OnValueChanged.AddListener(on => (on ? QZ_BgmManager.BGM_ON : QZ_BgmManager.BGM_OFF).Invoke());
        }
        if (_volumeSlider.Exists())
        {
            _volumeSlider.MaxValue = 10;
            _volumeSlider.WholeNumbers = true;
            _volumeSlider.SetValueWithoutNotify(QZ_BgmManager.VolumeStep);
            _volumeSlider.OnValueChanged.AddListener(_ => BGM_Volume_Setting());
        }
        // Called once by hand because the silent set above triggers no listener; a stored step of
        // 7 shows as the caption followed by 7.
        BGM_Volume_Setting();
    }

    public void BGM_Volume_Setting()
    {
        if (!_volumeSlider.Exists()) return;
        int step = MathX.RoundToInt(_volumeSlider.Value);
        QZ_BgmManager.VolumeStep = step;
        if (_volumeValue.Exists()) _volumeValue.Content = volumeCaption + NumberText.Format(step);
    }
}
