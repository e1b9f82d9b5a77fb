using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The game's one music player, made by the first screen that needs it; it survives scene loads.</summary>
public static class GameMusic
{
    public const string Clip = "music_loop";

    public static void Ensure()
    {
        if (QZ_BgmManager.instance.Exists()) return;
        var go = new GameObject(QZ_BgmManager.ObjectName);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Channel = AudioChannel.Music;
        source.Loop = true;
        source.PlayOnAwake = false;
        // The music plays on under the pause.
        source.IgnoreListenerPause = true;
        var music = go.AddComponent<QZ_BgmManager>();
        music._backGroundMusic = ContentArt.Sounds.Find(Clip);
        go.SetActive(true);
    }
}
