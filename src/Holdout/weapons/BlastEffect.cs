using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// What a player sees of an explosion, in layers that each end on their own: a white-hot core
/// flash, the rolling fire, the light thrown on the room, smoke that drifts up and fades slowly,
/// debris and sparks thrown out, and a scorch mark left on the floor by the room's
/// <see cref="ScorchMarks"/>. It waits hidden on the rocket or mine that carries it; when played
/// it leaves its carrier (a rocket is removed before its smoke has cleared), and when every layer
/// has ended it removes itself. It only shows: the blast's hits, push and shake are its carrier's.
/// </summary>
public sealed class BlastEffect : Behaviour
{
    public SheetAnimation? core;
    public float coreScale = 1f;
    public SheetAnimation? fire;
    public float fireScale = 1f;
    /// <summary>A soft round picture, tinted with <see cref="lightColor"/> and spread over the room.</summary>
    public Sprite? light;
    public Color lightColor = Color.White;
    public float lightScale = 1f;
    /// <summary>Seconds the light takes to die away.</summary>
    public float lightTime = 0.3f;
    public BlastParticles smoke = new();
    public BlastParticles debris = new();
    public BlastParticles sparks = new();
    /// <summary>A blast this high above the floor line or lower leaves a scorch mark there.</summary>
    public float scorchReach = 1f;
    public float scorchScale = 1f;
    /// <summary>Drawing order of the fire; the core is drawn just above it, the smoke and light below.</summary>
    public int order = 500;

    static int blasts;

    SpriteRenderer? coreLook, fireLook, lightLook;
    Piece[]? pieces;
    BlastParticles?[]? layerOf;
    bool playing;
    float age, floor = float.NegativeInfinity;
    uint seed;

    struct Piece
    {
        public SpriteRenderer renderer;
        public Vector2 position, velocity;
        public float delay, life, scale, rotation, turn;
        public bool done;
    }

    static BlastEffect() => StaticState.Register(static () => blasts = 0);

    public bool Playing => playing;
    public float Age => age;

    /// <summary>
    /// Goes off where it stands: it moves out from under its carrier to <paramref name="keepUnder"/>
    /// (the scene when none), level and at its own size, and starts every layer.
    /// </summary>
    public void Play(Transform? keepUnder = null)
    {
        if (playing) return;
        Transform.SetParent(keepUnder, true);
        Transform.LocalRotation = 0f;
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(true);
        Prepare();
        playing = true;
        age = 0f;
        seed = (uint)(++blasts * 2654435761u) ^ 0x9E3779B9u;
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        var marks = ScorchMarks.current;
        floor = marks.Exists() ? marks.floor - Transform.Position.Y : float.NegativeInfinity;
        if (marks.Exists()) marks.Scorch(at, scorchReach, scorchScale);
        Show(coreLook, core, 0f);
        Show(fireLook, fire, 0f);
        Launch();
        Step(0f);
    }

    void Prepare()
    {
        if (pieces is not null) return;
        coreLook = Layer("Core", order + 1, coreScale);
        fireLook = Layer("Fire", order, fireScale);
        lightLook = Layer("Light", order - 2, lightScale);
        int n = Math.Max(0, smoke.count) + Math.Max(0, debris.count) + Math.Max(0, sparks.count);
        pieces = new Piece[n];
        layerOf = new BlastParticles?[n];
        int i = 0;
        foreach (var layer in new[] { smoke, debris, sparks })
            for (int k = 0; k < layer.count; k++, i++)
            {
                layerOf[i] = layer;
                pieces[i].renderer = Layer("Piece", order + layer.orderOffset, 1f);
            }
    }

    SpriteRenderer Layer(string name, int drawOrder, float scale)
    {
        var go = new GameObject(name, Transform);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = drawOrder;
        r.Enabled = false;
        return r;
    }

    void Launch()
    {
        for (int i = 0; i < pieces!.Length; i++)
        {
            var layer = layerOf![i]!;
            ref var p = ref pieces[i];
            float a = (layer.direction + (Next() - 0.5f) * layer.spread) * MathX.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.position = dir * layer.spawnRadius * Next();
            p.velocity = dir * MathX.Lerp(layer.speedMin, layer.speedMax, Next());
            p.delay = layer.delayMax * Next();
            p.life = MathF.Max(0.01f, MathX.Lerp(layer.lifeMin, layer.lifeMax, Next()));
            p.scale = MathX.Lerp(layer.scaleMin, layer.scaleMax, Next());
            p.rotation = 360f * Next();
            p.turn = layer.spin * (Next() * 2f - 1f);
            p.done = false;
            var r = p.renderer;
            r.Sprite = layer.looks.Length > 0 ? layer.looks[(int)(Next() * layer.looks.Length) % layer.looks.Length] : null;
            r.Enabled = false;
        }
    }

    // Varied without drawing on the game's random numbers: how a blast looks changes no fight.
    float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    protected override void Update()
    {
        if (!playing) return;
        float dt = Time.deltaTime;
        age += dt;
        if (!Step(dt)) World.Destroy(GameObject);
    }

    /// <summary>Moves every layer on; false once all have ended.</summary>
    bool Step(float dt)
    {
        bool alive = Show(coreLook, core, age);
        alive |= Show(fireLook, fire, age);
        if (lightLook is not null && light is not null && age < lightTime)
        {
            // Full at once, then dying away ever slower, as a flash lit room does to the eye.
            float k = 1f - age / lightTime;
            lightLook.Sprite = light;
            lightLook.Color = lightColor.WithAlpha(lightColor.A * k * MathF.Sqrt(k));
            lightLook.Enabled = true;
            alive = true;
        }
        else if (lightLook is not null) lightLook.Enabled = false;

        for (int i = 0; i < pieces!.Length; i++)
        {
            ref var p = ref pieces[i];
            if (p.done) continue;
            alive = true;
            var layer = layerOf![i]!;
            float since = age - p.delay;
            if (since < 0f) continue;
            float t = since / p.life;
            if (t >= 1f || p.renderer.Sprite is null)
            {
                p.done = true;
                p.renderer.Enabled = false;
                continue;
            }
            p.velocity.Y -= layer.gravity * dt;
            p.velocity *= MathF.Max(0f, 1f - layer.drag * dt);
            p.position += p.velocity * dt;
            if (layer.landOnFloor && p.position.Y < floor)
            {
                p.position.Y = floor;
                p.velocity = Vector2.Zero;
                p.turn = 0f;
            }
            if (layer.alongFlight && p.velocity.LengthSquared() > 1e-6f) p.rotation = MathX.Atan2Deg(p.velocity.Y, p.velocity.X);
            else p.rotation += p.turn * dt;

            float size = p.scale * (1f + (layer.grow - 1f) * (1f - (1f - t) * (1f - t)));
            float fade = layer.fadeIn > 0f && t < layer.fadeIn ? t / layer.fadeIn : 1f;
            if (layer.fadeOut > 0f && t > 1f - layer.fadeOut) fade = MathF.Min(fade, (1f - t) / layer.fadeOut);
            var c = Color.Lerp(layer.colorStart, layer.colorEnd, t);
            var tr = p.renderer.Transform;
            tr.LocalPosition = new Vector3(p.position, 0f);
            tr.LocalRotation = p.rotation;
            tr.LocalScale = new Vector3(size, size, 1f);
            p.renderer.Color = c.WithAlpha(c.A * fade);
            p.renderer.Enabled = true;
        }
        return alive;
    }

    /// <summary>Shows the frame of <paramref name="frames"/> at <paramref name="time"/>; false (and hidden) once it has played.</summary>
    static bool Show(SpriteRenderer? look, SheetAnimation? frames, float time)
    {
        if (look is null) return false;
        int frame = frames is null || frames.Frames.Count == 0 ? int.MaxValue : (int)(time * frames.Fps);
        if (frames is null || frame >= frames.Frames.Count)
        {
            look.Enabled = false;
            return false;
        }
        look.Sprite = frames.Frames[frame];
        look.Enabled = true;
        return true;
    }
}
