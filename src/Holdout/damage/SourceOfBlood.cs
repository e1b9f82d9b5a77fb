using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A wound's source of flying blood drops, armed when its hit zone starts and switched on when
/// it fires: it emits drops from a point of the body part at a rate, optionally in pulses,
/// along a direction that turns with the part and with the part's own motion added. All
/// sources share one ring of <see cref="max"/> pooled drops; the effects setting sets it to 0.
/// The component removes itself after its last drop.
/// </summary>
public class SourceOfBlood : ComponentArea
{
    public const int DefaultMax = 16;

    /// <summary>Size of the drop ring shared by every source; 0 = no drops.</summary>
    public static int max = DefaultMax;
    /// <summary>The shared ring of drops, made with <see cref="max"/> places when first needed.</summary>
    public static Blood?[]? listDrops;
    /// <summary>Ring index of the last drop handed out.</summary>
    public static int current;

    public string nameSource = "";
    public Blood? drops;
    public Vector2 localPosition;
    public int angle;
    public bool fromCenter;
    /// <summary>The zombie: its y is the drops' floor, and no drop leaves from within 1 of it.</summary>
    public Transform? entity;
    public int deviationAngle = 10;
    public int elementsInSeconds = 10;
    public int totalElements = 15;
    public float speedMin;
    public float speedMax = 0.1f;
    public float scale = 1f;
    public float timePulse;

    [Runtime] public float angleRad;
    [Runtime] public float randomAngle;
    [Runtime] public float currentTimePulse;
    [Runtime] public bool pause = true;
    [Runtime] public Blood? blood;
    [Runtime] public float timer;
    [Runtime] public float speed = 1f;
    [Runtime] public Vector2 movePartBody;
    [Runtime] public Rigidbody2D? body;
    [Runtime] public Vector2 globalPosition;
    bool emitted;

    static SourceOfBlood()
    {
        StaticState.Register(static () =>
        {
            max = DefaultMax;
            listDrops = null;
            current = 0;
        });
    }

    public override void InitArea(AreaDamage area)
    {
        if (max > 0 && (listDrops is null || listDrops.Length == 0)) listDrops = new Blood?[max];
        speed = speedMin + GameRandom.Value * (speedMax - speedMin);
        body = GetComponent<Rigidbody2D>();
        fromCenter = fromCenter && body is not null && !body.IsKinematic;
        currentTimePulse = timePulse;
        var p = Transform.Position;
        movePartBody = new Vector2(p.X, p.Y);
    }

    public override void Activation(AreaDamage? area) => Enable();

    public void Enable()
    {
        pause = false;
        if (max > 0) return;
        timer = -1f;
        currentTimePulse = -timePulse;
        pause = true;
    }

    public void Enable(string name) => SetByName(name, true);

    public void Disable(string name) => SetByName(name, false);

    void SetByName(string name, bool on)
    {
        if (max <= 0) return;
        var sources = GetComponents<SourceOfBlood>();
        for (int i = 0; i < sources.Length; i++)
        {
            if (sources[i].nameSource != name) continue;
            if (on) sources[i].Enable();
            else sources[i].pause = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (pause) return;
        float step = Time.fixedDeltaTime;
        if (currentTimePulse > 0f)
        {
            currentTimePulse -= step;
            if (currentTimePulse <= 0f) currentTimePulse = -timePulse;
        }
        else if (currentTimePulse < 0f)
        {
            currentTimePulse += step;
            if (currentTimePulse >= 0f) currentTimePulse = timePulse;
        }
        if (currentTimePulse >= 0f) timer += step;

        var now = Transform.Position;
        movePartBody = new Vector2(now.X, now.Y) - movePartBody;

        // Until the first drop there is no last emission point to keep away from the zombie.
        bool away = !emitted || entity is null || Vector3.Distance(new Vector3(globalPosition, 0f), entity.Position) > 1f;
        if (timer > 1f / elementsInSeconds && away && drops is not null)
        {
            var g = Transform.TransformPoint(new Vector3(localPosition, 0f));
            globalPosition = new Vector2(g.X, g.Y);
            angleRad = angle * 0.017453292f;
            if (fromCenter && body is not null)
            {
                var c = body.WorldCenterOfMass;
                angleRad = MathF.Atan2(globalPosition.Y - c.Y, globalPosition.X - c.X);
            }
            angleRad += MathX.Angle360(Transform.Rotation) * 0.017453292f;
            randomAngle = GameRandom.Range(-deviationAngle, deviationAngle) * 0.017453292f;
            speed = speedMin + GameRandom.Value * (speedMax - speedMin);

            blood = GetDropsList(drops);
            if (blood is not null)
            {
                blood.Transform.Position = new Vector3(globalPosition, 0f);
                blood.floor = entity is not null ? entity.Position.Y : globalPosition.Y;
                blood.SetMove(speed, randomAngle + angleRad);
                blood.move += movePartBody;
                blood.SetScale(scale, scale);
            }
            emitted = true;
            timer = 0f;
            totalElements--;
        }
        movePartBody = new Vector2(now.X, now.Y);
        if (totalElements <= 0) World.Destroy(this);
    }

    /// <summary>
    /// The next place of the shared ring, filled with a copy of <paramref name="dropsSource"/>
    /// the first time it is used, and started again; none while blood is off.
    /// </summary>
    public static Blood? GetDropsList(Blood dropsSource)
    {
        current++;
        if (max <= 0) return null;
        // The setting may change the size while a scene bleeds: the ring keeps its own length.
        if (listDrops is null || listDrops.Length == 0) listDrops = new Blood?[max];
        current %= listDrops.Length;
        var drop = listDrops[current];
        if (!drop.Exists())
        {
            var go = World.Instantiate(dropsSource.GameObject);
            drop = go.GetComponent<Blood>();
            listDrops[current] = drop;
            if (drop is null) return null;
        }
        drop.GameObject.SetActive(true);
        if (drop.Enabled) drop.Restart();
        else drop.Enabled = true;
        return drop;
    }
}
