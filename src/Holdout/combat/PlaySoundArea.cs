using Holdout.Engine;

namespace Holdout;

/// <summary>Plays a sound on an audio source when the zone fires.</summary>
public class PlaySoundArea : ComponentArea
{
    public AudioSource? source;
    public AudioClip? audioClip;

    public override void Activation(AreaDamage? area)
    {
        if (!source.Exists()) return;
        source.Clip = audioClip;
        source.Play();
    }
}
