using Holdout.Engine;

namespace Holdout;

/// <summary>A weapon-animation frame and the sound played when it comes on screen.</summary>
public sealed class SoundFrameAnimation
{
    public Sprite? frame;
    public AudioClip? sound;
}
