using Holdout.Engine;

namespace Holdout;

/// <summary>
/// One layer of pieces a blast throws out (smoke puffs, debris, sparks, embers): how many, which
/// pictures, how they fly, grow, turn and fade over their life.
/// </summary>
public sealed class BlastParticles
{
    public Sprite[] looks = [];
    public int count;
    /// <summary>Pieces start this far from the blast's centre at most.</summary>
    public float spawnRadius;
    public float speedMin, speedMax;
    /// <summary>The middle of the directions thrown, in degrees (90 = up), and how wide they spread (360 = all round).</summary>
    public float direction = 90f, spread = 360f;
    /// <summary>Pull down in units/s² (negative lifts, as hot smoke rises).</summary>
    public float gravity;
    /// <summary>Share of the speed lost per second.</summary>
    public float drag;
    public float lifeMin = 1f, lifeMax = 1f;
    /// <summary>Pieces start up to this many seconds after the blast.</summary>
    public float delayMax;
    public float scaleMin = 1f, scaleMax = 1f;
    /// <summary>How many times its start size a piece grows to over its life.</summary>
    public float grow = 1f;
    /// <summary>Most degrees per second a piece turns, either way.</summary>
    public float spin;
    public Color colorStart = Color.White, colorEnd = Color.White;
    /// <summary>Shares of the life spent fading in and out.</summary>
    public float fadeIn, fadeOut = 0.3f;
    /// <summary>Turned along its flight (sparks) instead of spinning.</summary>
    public bool alongFlight;
    /// <summary>Comes to rest on the room's floor line instead of falling through it.</summary>
    public bool landOnFloor;
    /// <summary>Drawn this far above the blast's own order.</summary>
    public int orderOffset;
}
