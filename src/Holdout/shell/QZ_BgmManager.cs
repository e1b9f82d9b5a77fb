/*
 * Lets callers switch the music through two static events, without a reference to the player.
 * Awake claims the shared instance and subscribes the play and stop handlers; Start then applies
 * the stored volume and raises the event that matches the stored switch. Each handler saves the
 * switch before touching the audio source, so raising an event changes the setting and stores it.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The game's background music: one player that survives scene loads (later copies remove
/// themselves), switched on and off through the preference "BGM_TYPE" (1 on, 0 off).
/// </summary>
public class QZ_BgmManager : Behaviour
{
    public const string ObjectName = "QZ_BGM Manager";
    public const string BGM_TYPE = "BGM_TYPE";
    public const string BGM_VOLUME_TYPE = "BGM_VOLUME_TYPE";
    public const int DefaultVolumeStep = 6;

    public static QZ_BgmManager? instance;
    /// <summary>Raised to switch the music on or off.</summary>
    public static readonly UiEvent BGM_ON = new(), BGM_OFF = new();

    /// <summary>The music.</summary>
    public AudioClip? _backGroundMusic;

    AudioSource? _aud;
    /// <summary>
    /// The delegates added in Awake, kept so that OnDestroy removes the same ones; they stay null
    /// in a duplicate, which never subscribes.
    /// </summary>
    Action? play, stop;

    static QZ_BgmManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            BGM_ON.RemoveAllListeners();
            BGM_OFF.RemoveAllListeners();
        });
    }

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        _aud = GetComponent<AudioSource>();
        play = BGM_Play;
        stop = BGM_Stop;
        BGM_ON.AddListener(play);
        BGM_OFF.AddListener(stop);
        instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // The clip goes in before the event below, whose handler may start playback at once.
        if (_aud.Exists() && _backGroundMusic is not null) _aud.Clip = _backGroundMusic;
        AudioListener.musicVolume = VolumeStep / 10f;
        if (Preferences.GetInt(BGM_TYPE, 1) == 1) BGM_ON.Invoke();
        else BGM_OFF.Invoke();
    }

    protected override void OnDestroy()
    {
        if (play is not null) BGM_ON.RemoveListener(play);
        if (stop is not null) BGM_OFF.RemoveListener(stop);
        if (instance == this) instance = null;
    }

    /// <summary>The stored volume step, 0 to 10 (6 at first); setting it sets the music's volume.</summary>
    public static int VolumeStep
    {
        // Clamped on reading too: a stored 14 counts as 10, giving volume 1.0.
        get => MathX.Clamp(Preferences.GetInt(BGM_VOLUME_TYPE, DefaultVolumeStep), 0, 10);
        set
        {
            int step = MathX.Clamp(value, 0, 10);
            Preferences.SetInt(BGM_VOLUME_TYPE, step);
            AudioListener.musicVolume = step / 10f;
        }
    }

    public void BGM_Play()
    {
        Log.Info("BGM 开启");
        Preferences.SetInt(BGM_TYPE, 1);
        if (!_aud.Exists()) return;
        // A paused track resumes, and one already playing is left alone, so raising BGM_ON twice
        // does not restart it.
        if (_aud.IsPaused) _aud.UnPause();
        else if (!_aud.IsPlaying) _aud.Play();
    }

    public void BGM_Stop()
    {
        Log.Info("BGM 关闭");
        Preferences.SetInt(BGM_TYPE, 0);
        if (_aud.Exists()) _aud.Pause();
    }
}
