using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Where a bullet that nothing stopped meets the room: the floor line or the end walls. It stops
/// there, leaves a mark (a chipped hole in the floor boards or the wall), throws up a puff of
/// dust and knocks out a few bits of plaster or wood splinters that fly and fall. The marks come
/// from a pool of a fixed size, the oldest reused first, as do the puffs and the bits; they are
/// children of this object and go with the room.
/// </summary>
public sealed class RoomImpacts : Behaviour
{
    /// <summary>The room of the scene that is shown, if it has one.</summary>
    public static RoomImpacts? current;

    public float floor, leftWall, rightWall;
    public Sprite[] wallMarks = [], floorMarks = [];
    public Sprite[] dustFrames = [];
    public float dustFps = 24f;
    /// <summary>The puff's size against its frames'.</summary>
    public float dustScale = 1f;
    public int marks = 48, puffs = 8;
    public int sortingOrder = -50;
    /// <summary>A floor mark lies flat along the boards, this far below the point hit; a wall mark is drawn this much bigger than its picture.</summary>
    public Vector2 floorMarkScale = new(1.6f, 0.7f);
    public float floorMarkBelow = 0.04f;
    public float wallMarkScale = 1.5f;
    /// <summary>Bits knocked out of the wall (plaster) and the floor (splinters), how many a hit throws and how many can fly at once.</summary>
    public Sprite[] wallBits = [], floorBits = [];
    public int bitsPerHit = 3, bits = 18;
    /// <summary>A bit's speed (units a second), its spread about the way it flies (degrees either way), its fall (units a second²), its spin (degrees a second) and how long it flies.</summary>
    public float bitSpeed = 3f, bitSpread = 50f, bitGravity = 14f, bitSpin = 720f, bitSeconds = 0.45f;

    readonly List<SpriteRenderer> markPool = new();
    readonly List<SpriteRenderer> puffPool = new();
    readonly List<float> puffAge = new();
    readonly List<SpriteRenderer> bitPool = new();
    readonly List<float> bitAge = new();
    readonly List<Vector2> bitVelocity = new();
    int nextMark, nextPuff, nextBit, placed;

    /// <summary>Marks put down since the room opened (the pool holds the last of them).</summary>
    public int Placed => placed;
    public IReadOnlyList<SpriteRenderer> Marks => markPool;
    public IReadOnlyList<SpriteRenderer> FlyingBits => bitPool;

    static RoomImpacts() => StaticState.Register(() => current = null);

    protected override void Start()
    {
        for (int i = 0; i < marks; i++) markPool.Add(Part("Mark", sortingOrder));
        for (int i = 0; i < puffs; i++) { puffPool.Add(Part("Dust", sortingOrder + 1)); puffAge.Add(-1f); }
        for (int i = 0; i < bits; i++) { bitPool.Add(Part("Bit", sortingOrder + 2)); bitAge.Add(-1f); bitVelocity.Add(Vector2.Zero); }
    }

    SpriteRenderer Part(string name, int order)
    {
        var r = new GameObject(name, Transform).AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        r.Enabled = false;
        return r;
    }

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    /// <summary>
    /// A bullet from <paramref name="from"/> that would fly on to <paramref name="to"/>: where it
    /// meets the floor or an end wall first, with a mark and dust there; <paramref name="to"/> when it meets neither.
    /// </summary>
    public Vector2 Stop(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float t = 2f;
        bool onFloor = false;
        if (d.Y < 0f && from.Y > floor) { float k = (floor - from.Y) / d.Y; if (k < t) { t = k; onFloor = true; } }
        if (d.X > 0f && from.X < rightWall) { float k = (rightWall - from.X) / d.X; if (k < t) { t = k; onFloor = false; } }
        if (d.X < 0f && from.X > leftWall) { float k = (leftWall - from.X) / d.X; if (k < t) { t = k; onFloor = false; } }
        if (t > 1f) return to;
        var at = from + d * t;
        Mark(at, onFloor);
        // Bits fly back off the surface: up off the floor, back towards the shooter off a wall.
        Bits(at, onFloor, onFloor ? 90f : d.X > 0f ? 150f : 30f);
        return at;
    }

    void Bits(Vector2 at, bool onFloor, float away)
    {
        var look = onFloor ? floorBits : wallBits;
        if (bitPool.Count == 0 || look.Length == 0) return;
        for (int i = 0; i < bitsPerHit; i++)
        {
            int k = nextBit;
            nextBit = (nextBit + 1) % bitPool.Count;
            // Spread evenly over the fan, turned a little from hit to hit, without the game's random numbers.
            float share = bitsPerHit > 1 ? (float)i / (bitsPerHit - 1) : 0.5f;
            float a = (away + bitSpread * (2f * share - 1f) + (placed * 37 % 21 - 10)) * MathX.Deg2Rad;
            float speed = bitSpeed * (0.7f + 0.3f * ((placed + i) % 3) / 2f);
            bitVelocity[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            bitAge[k] = 0f;
            var bit = bitPool[k];
            bit.Sprite = look[(placed + i) % look.Length];
            bit.Transform.Position = new Vector3(at.X, at.Y, 3f);
            bit.Transform.LocalRotation = (placed * 53 + i * 97) % 360;
            bit.Enabled = true;
        }
    }

    void Mark(Vector2 at, bool onFloor)
    {
        placed++;
        var look = onFloor ? floorMarks : wallMarks;
        if (markPool.Count > 0 && look.Length > 0)
        {
            var mark = markPool[nextMark];
            nextMark = (nextMark + 1) % markPool.Count;
            // Varied without drawing on the game's random numbers: the marks change no fight.
            mark.Sprite = look[placed % look.Length];
            // Floor marks lie flat along the boards, a little in front of the floor line.
            mark.Transform.Position = new Vector3(at.X, onFloor ? at.Y - floorMarkBelow : at.Y, 4f);
            mark.Transform.LocalScale = onFloor ? new Vector3(floorMarkScale, 1f) : new Vector3(wallMarkScale, wallMarkScale, 1f);
            mark.Transform.LocalRotation = onFloor ? 0f : placed * 137 % 360;
            mark.Enabled = true;
        }
        if (puffPool.Count > 0 && dustFrames.Length > 0)
        {
            var puff = puffPool[nextPuff];
            puffAge[nextPuff] = 0f;
            nextPuff = (nextPuff + 1) % puffPool.Count;
            puff.Transform.Position = new Vector3(at.X, at.Y, 3f);
            puff.Transform.LocalScale = new Vector3(dustScale, dustScale, 1f);
            puff.Sprite = dustFrames[0];
            puff.Enabled = true;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < bitPool.Count; i++)
        {
            if (bitAge[i] < 0f) continue;
            bitAge[i] += dt;
            var bit = bitPool[i];
            if (bitAge[i] >= bitSeconds) { bitAge[i] = -1f; bit.Enabled = false; continue; }
            var v = bitVelocity[i] - new Vector2(0f, bitGravity * dt);
            bitVelocity[i] = v;
            var p = bit.Transform.Position;
            // A bit that reaches the floor lies there for the rest of its time.
            float y = MathF.Max(p.Y + v.Y * dt, floor - 0.05f);
            if (y <= floor - 0.05f) bitVelocity[i] = Vector2.Zero;
            bit.Transform.Position = new Vector3(p.X + v.X * dt, y, p.Z);
            if (y > floor - 0.05f) bit.Transform.LocalRotation += bitSpin * dt;
        }
        for (int i = 0; i < puffPool.Count; i++)
        {
            if (puffAge[i] < 0f) continue;
            puffAge[i] += Time.deltaTime;
            int frame = (int)(puffAge[i] * dustFps);
            if (frame >= dustFrames.Length) { puffAge[i] = -1f; puffPool[i].Enabled = false; continue; }
            puffPool[i].Sprite = dustFrames[frame];
        }
    }
}
