using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Zombies;

/// <summary>A player for the zombie tests: counts the kick's messages and the blows it takes.</summary>
public class TestPlayer : Player
{
    [Runtime] public int kickHits;
    [Runtime] public int blows;
    [Runtime] public int lives = 6;

    [Runtime] public List<float> scoreScales = new();

    public void OnHitStrikeZombie() => kickHits++;

    public override float AddScoresHits(GameObject objectHit, int bullets, float maxScores, float scale)
    {
        scoreScales.Add(scale);
        return maxScores - 5f;
    }

    public override void StrikeZombie()
    {
        blows++;
        if (--lives <= 0) Death();
    }
}

/// <summary>
/// Small zombies built in code: a torso with a head, each a sprite with a flesh hit collider
/// and a zone, and a ragdoll of two bodies (torso 10, head 3) held by a neck hinge, with the
/// animator states, tags and parameters the zombie drives. The floor line is y = 0.
/// </summary>
public static class ZombieFixtures
{
    public static readonly PhysicsMaterial2D Flesh = new("flesh");
    public static readonly PhysicsMaterial2D Metal = new("metal");
    public const int RagdollLayer = 9, FloorLayer = 10;
    /// <summary>What the test guns shoot at: hit colliders, not ragdoll bodies or the floor.</summary>
    public static readonly LayerMask HitLayers = LayerMask.All.Without(RagdollLayer).Without(FloorLayer).Without(Combat.Figures.OtherLayer);

    static AnimatorController? controller;

    /// <summary>Every state of the contract, one second long; blows and reactions do not loop.</summary>
    public static AnimatorController Controller()
    {
        if (controller is not null) return controller;
        var c = new AnimatorController("test zombie");
        c.AddParameter(ZombieInHome.ParamSpeed, AnimatorParameterType.Float, 1f);
        c.AddParameter(ZombieInHome.ParamMove, AnimatorParameterType.Bool, defaultBool: true);
        c.AddParameter(ZombieInHome.ParamLame, AnimatorParameterType.Bool);
        c.AddParameter(ZombieInHome.ParamPain, AnimatorParameterType.Trigger);
        var layer = c.BaseLayer;
        void State(string name, string tag, bool loop) => layer.AddState(name, new AnimationClip(name, 1f), tag, loop, 1f, ZombieInHome.ParamSpeed);
        State(ZombieInHome.StateWalk, ZombieInHome.TagMove, true);
        State(ZombieInHome.StateWalkFast, ZombieInHome.TagMove, true);
        State(ZombieInHome.StateRun, ZombieInHome.TagMove, true);
        State(ZombieInHome.StateStrike, ZombieInHome.TagAttack, false);
        State(ZombieInHome.StateStrikeRun, ZombieInHome.TagAttack, false);
        State(ZombieInHome.StateEat, "", true);
        State(ZombieInHome.StateKicked, "", false);
        State(ZombieInHome.StateKickedCrouch, "", false);
        State(ZombieInHome.StateThrow, "", false);
        layer.entryState = ZombieInHome.StateWalk;
        return controller = c;
    }

    public static Sprite Box(int w, int h, string name)
    {
        var t = new Texture(w, h, name: name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel32(x, y, new Color32(200, 180, 160, 255));
        return Sprite.Create(t, 120f, name);
    }

    /// <summary>A zombie standing at (x, y); <paramref name="configure"/> runs before its creation call.</summary>
    public static ZombieInHome Zombie(string name, float x, float y = 0f, Action<ZombieInHome>? configure = null, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.Transform.Position = new Vector3(x, y, 0f);
        root.Tag = "Zombie";
        root.AddComponent<SortingGroup>();
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        root.AddComponent<Animator>().controller = Controller();
        var z = root.AddComponent<ZombieInHome>();
        z.health = 100f;
        z.materialBody = Flesh;
        z.floor = 0f;

        var torso = Part(root.Transform, "torso", new Vector2(0f, 0.6f), 48, 96);
        var head = Part(torso.Transform, "head", new Vector2(0f, 0.6f), 36, 36);
        z.spritesOfBody.Add(torso);
        z.spritesOfBody.Add(head);
        z.spritesRigidbodies.Add(torso);
        z.spritesRigidbodies.Add(head);

        var ragdoll = new GameObject("ragdoll", root.Transform);
        var torsoBody = Body(ragdoll.Transform, "torso.body", new Vector2(0f, 0.6f), new Vector2(0.4f, 0.8f), 10f);
        var headBody = Body(ragdoll.Transform, "head.body", new Vector2(0f, 1.2f), new Vector2(0.3f, 0.3f), 3f);
        var neck = headBody.GameObject.AddComponent<HingeJoint2D>();
        neck.ConnectedBody = torsoBody;
        neck.Anchor = new Vector2(0f, -0.15f);
        neck.UseLimits = true;
        neck.SetLimits(-35f, 35f);
        z.rigidbodies.Add(torsoBody);
        z.rigidbodies.Add(headBody);

        configure?.Invoke(z);
        root.SetActive(true);
        return z;
    }

    static SpriteRenderer Part(Transform parent, string name, Vector2 local, int w, int h)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Box(w, h, name);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.SharedMaterial = Flesh;
        box.Size = new Vector2(w / 120f, h / 120f);
        var meat = new GameObject("meat", go.Transform);
        meat.AddComponent<SpriteRenderer>().Sprite = Box(w, h, name + ".meat");
        meat.SetActive(false);
        var zone = go.AddComponent<AreaDamage>();
        zone.areaName = name;
        zone.radius = 0.5f;
        zone.health = 1000f;
        return r;
    }

    static Rigidbody2D Body(Transform parent, string name, Vector2 local, Vector2 size, float mass)
    {
        var go = new GameObject(name, parent) { Layer = RagdollLayer };
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.Simulated = false;
        return rb;
    }

    /// <summary>A solid floor whose top is the line y = 0, and ragdolls that do not collide with one another.</summary>
    public static void Floor()
    {
        Physics2D.IgnoreLayerCollision(RagdollLayer, RagdollLayer);
        var go = new GameObject("floor") { Layer = FloorLayer };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(200f, 1f);
    }

    /// <summary>A hole material whose 12-pixel stamp punches its middle out.</summary>
    public static Material Holes()
    {
        var hole = new Texture(12, 12, name: "hole stamp");
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 12; x++)
            {
                byte red = (x - 6) * (x - 6) + (y - 6) * (y - 6) < 12 ? (byte)0 : (byte)255;
                hole.SetPixel32(x, y, new Color32(red, red, red, 255));
            }
        var m = new Material(Shader.SpriteHoles, "holes skin");
        m.SetTexture("_HoleTex", hole);
        return m;
    }

    public static TestPlayer Player(float x, float y = 0f)
    {
        var go = new GameObject("Player");
        go.Transform.Position = new Vector3(x, y, 0f);
        return go.AddComponent<TestPlayer>();
    }
}
