using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// What a zombie kind's builder needs beyond the behaviours' own fields: the rig and look, how
/// fast its clips carry it, at which poses its blows land, its zones and bleeding, and the
/// variation its zombies get. The lower-case keys of a section of "zombies.table"; keys that
/// start with a behaviour's name (<c>ZombieInHome.health</c>) go to the behaviour.
/// </summary>
public sealed class ZombieArt
{
    [TuningRequired] public string rig = "";
    /// <summary>The sheet of the look's parts ("zombie_walker").</summary>
    [TuningRequired] public string sheet = "";
    /// <summary>Skin prefix without the variant ("zombie.walker": "zombie.walker.a.head").</summary>
    [TuningRequired] public string look = "";
    /// <summary>The look's variants; each makes a template of its own.</summary>
    public string[] variants = ["a", "b", "c"];
    /// <summary>The build of the raw flesh under the parts ("standard": "zombie.meat.standard.torso").</summary>
    public string meat = "standard";
    /// <summary>Parts whose hit colliders are armour, not flesh (a helmet, a vest).</summary>
    public string[] armour = [];
    /// <summary>Parts too small for a zone of their own.</summary>
    public string[] noZones = [];
    /// <summary>
    /// Parts whose zones paint their wounds into damaged copies of the part; a shot's hole shows
    /// on every part. The copies are shared by all zombies but limited in number, so few parts paint.
    /// </summary>
    public string[] painted = [];
    /// <summary>Parts whose wounds bleed.</summary>
    public string[] bleeding = [];
    /// <summary>Health damage of a head hit, times.</summary>
    [TuningRange(0, 20)] public float headDamage = 1f;
    /// <summary>World units a second of the clips' motion (negative: towards the player).</summary>
    public Moves moves = new();
    /// <summary>Poses (from 1) of the clips' events.</summary>
    public Frames frames = new();
    public Zones zones = new();
    public Bleeding blood = new();
    /// <summary>
    /// The stamps of painted wounds (a part's zones take them in turn) and of the hole shader
    /// (variants of one size each, which a part's holes take in turn).
    /// </summary>
    public string[] holeStamp = ["hole.medium.1"], bloodStamp = ["blood.skin.3"], shaderHole = ["hole.small.1"], shaderBlood = ["blood.skin.1"];
    /// <summary>The variation every zombie of the kind gets at start.</summary>
    public ZombieCharacteristic character = new();
    /// <summary>Physics layers: the ragdoll bodies, the floor they fall on, the hit colliders.</summary>
    [TuningRange(0, 31)] public int ragdollLayer = 12, floorLayer = 13, hitLayer;
    /// <summary>The scene-object names of the head and the torso, by which hits on them are scored.</summary>
    public string headObject = "head", torsoObject = "torso";

    /// <summary>The scene-object name of a rig part.</summary>
    public string ObjectName(string part) => part == "head" ? headObject : part == "torso" ? torsoObject : part;

    /// <summary>Sounds named as in assets/sounds/sounds.json.</summary>
    public string strikeSound = "", eatSound = "";

    /// <summary>A thrower's cudgel in flight: it spins and falls, and hurts nobody.</summary>
    public CudgelFlight cudgel = new();

    public sealed class CudgelFlight
    {
        /// <summary>Degrees a second.</summary>
        [TuningRange(-3600, 3600)] public int spin;
        [TuningRange(0, 10)] public float gravity = 1f;
    }

    public sealed class Moves
    {
        public float walk, limp, run;
        /// <summary>Play speed of the fast walk and the running blow against the clips'.</summary>
        [TuningRange(0.1, 5)] public float fastWalk = 1.6f, strikeRun = 1.3f;
    }

    public sealed class Frames
    {
        [TuningRange(1, 10)] public float strike = 4f, throwCudgel = 4f, rage = 3f;
    }

    public sealed class Zones
    {
        [TuningRange(0, 1000)] public float health = 1f;
        /// <summary>Most zones along one part.</summary>
        [TuningRange(1, 5)] public int perPart = 3;
    }

    public sealed class Bleeding
    {
        [TuningRange(1, 100)] public int rate = 10;
        [TuningRange(1, 200)] public int total = 15;
        [TuningRange(0, 1)] public float speedMin = 0.02f, speedMax = 0.08f;
        [TuningRange(0, 5)] public float pulse;
        [TuningRange(0, 180)] public int spread = 10;
        /// <summary>Direction of the spurt against the part, degrees.</summary>
        public int angle = 90;
        [TuningRange(0.05, 5)] public float scale = 1f;
        /// <summary>Drop flights of the blood sheet; a part takes one by its order.</summary>
        public string[] drops = ["blood.drop.1", "blood.drop.2", "blood.drop.3"];
        /// <summary>Per physics tick, in world units.</summary>
        public System.Numerics.Vector2 gravity = new(0f, -0.012f);
        [TuningRange(0, 1)] public float dropSpeed = 0.04f;
        [TuningRange(1, 60)] public int dropFps = 20;
    }
}
