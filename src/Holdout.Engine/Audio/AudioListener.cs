namespace Holdout.Engine;

/// <summary>The ears of the game: a global pause and volume for all sources, and the music channel's volume.</summary>
public static class AudioListener
{
    static bool paused;
    static float master = 1f, music = 1f, effects = 1f;

    /// <summary>Pauses every source except those that ignore the listener pause (the music).</summary>
    public static bool pause
    {
        get => paused;
        set { if (paused != value) { paused = value; AudioSystem.Refresh(); } }
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => master;
        set { master = MathX.Clamp01(value); AudioSystem.Refresh(); }
    }

    /// <summary>Volume of the music channel, 0..1, on top of the master volume.</summary>
    public static float musicVolume
    {
        get => music;
        set { music = MathX.Clamp01(value); AudioSystem.Refresh(); }
    }

    /// <summary>
    /// Volume of the effects channel (every sound but the music), 0..1, on top of the master
    /// volume. The sound setting mutes through it, so that pausing and resuming the game never
    /// switches the sound back on.
    /// </summary>
    public static float effectsVolume
    {
        get => effects;
        set { effects = MathX.Clamp01(value); AudioSystem.Refresh(); }
    }

    static AudioListener() => StaticState.Register(() => { paused = false; master = 1f; music = 1f; effects = 1f; });
}

public enum AudioChannel
{
    /// <summary>Sounds: kept in memory, many at once.</summary>
    Effects,

    /// <summary>Music: streamed from the clip, scaled by <see cref="AudioListener.musicVolume"/>.</summary>
    Music,
}
