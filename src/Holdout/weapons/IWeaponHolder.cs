using Holdout.Engine;

namespace Holdout;

/// <summary>What a weapon needs of the character holding it.</summary>
public interface IWeaponHolder
{
    /// <summary>Plays a one-shot sound on the character's audio source.</summary>
    void PlaySound(AudioClip clip);

    /// <summary>Starts a reload of the weapon in the hands.</summary>
    void ReloadWeapon();

    /// <summary>Swings the body by <paramref name="angleBody"/> degrees over a shot animation of <paramref name="frames"/> frames at <paramref name="speedAnimation"/> frames per second; 0 degrees is no swing.</summary>
    void AxeStrike(int angleBody, int frames, int speedAnimation);
}
