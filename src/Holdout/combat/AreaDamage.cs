using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A hit zone: a circle, or a sector of one, in the local space of a body part, with its own
/// small health. When that health runs out the zone fires: its components run, then its event.
/// A shot never looks for zones itself; the entity it hits passes the point on.
/// </summary>
public class AreaDamage : Behaviour
{
    public string areaName = "";
    /// <summary>After firing, stay armed with the health refilled; otherwise switch off.</summary>
    public bool reuse;
    /// <summary>While the components and the event run, <see cref="position"/> is the local hit point.</summary>
    public bool usePointHit;
    /// <summary>Centre in local space; rounded up to thousandths at the first start.</summary>
    public Vector2 position;
    [Runtime] public Vector2 positionHit;
    [Runtime] public Vector2 positionHitLocal;
    public float radius = 0.5f;
    /// <summary>Start of the accepted sector, counter-clockwise from local +x, in degrees.</summary>
    public float angle;
    /// <summary>Width of the sector; with <see cref="angle"/> also 0 the zone is a full circle.</summary>
    public float limitAngle;
    public float health = 1f;
    public float minDamage;
    public List<ComponentArea?> listComps = new();
    /// <summary>Group names that listeners subscribing by group look for.</summary>
    public List<string> events = new();
    public AreaDamageEvent activation = new();

    float startHealth;
    bool startMade;
    Vector2 srcPosition;
    bool hit;

    protected override void Start() => StartArea();

    /// <summary>The zone's start; the engine runs it before the first tick, a hit runs it earlier if needed.</summary>
    /// <summary>
    /// The centre as the started zone has it: its start rounds the centre up to thousandths once.
    /// Ids built before the start (the loading list's) must use this to match those built in play.
    /// </summary>
    public Vector2 StartedPosition => startMade ? position : RoundedUp(position);

    static Vector2 RoundedUp(Vector2 p) => new(MathF.Ceiling(p.X * 1000f) / 1000f, MathF.Ceiling(p.Y * 1000f) / 1000f);

    void StartArea()
    {
        if (!startMade)
        {
            position = RoundedUp(position);
            startHealth = health;
            for (int i = 0; i < listComps.Count; i++)
            {
                var comp = listComps[i];
                if (comp.Exists()) comp.InitArea(this);
            }
        }
        startMade = true;

        var calls = activation.persistentCalls;
        for (int i = 0; i < calls.Count; i++)
        {
            if (string.IsNullOrEmpty(calls[i].method) || !calls[i].target.Exists())
            {
                var parent = Transform.Parent;
                Log.Error("Не указан метод для Activaton()\n" + ToString() + ":" + (parent is null ? "" : parent.Name) + "." + GameObject.Name);
            }
        }

        // A zone designed with no health fires as soon as it starts.
        if (health == 0f) Activation(0f);
    }

    public bool HitTestPoint(Vector2 point, float damage) => HitTestPoint(point, damage, radius);

    /// <summary>A hit by a circle: the zone's radius grows by the circle's.</summary>
    public bool HitTestCircle(Vector2 point, float radiusCircle, float damage) => HitTestPoint(point, damage, radius + radiusCircle);

    /// <summary>Tests a world point against the zone with an explicit radius; applies the damage when inside.</summary>
    public bool HitTestPoint(Vector2 point, float damage, float radius)
    {
        positionHit = point;
        var local = Transform.InverseTransformPoint(new Vector3(point, 0f));
        positionHitLocal = new Vector2(local.X, local.Y);

        if (!Enabled || damage < minDamage)
        {
            hit = false;
            return false;
        }

        var delta = positionHitLocal - position;
        hit = delta.Length() <= radius;
        if (!hit) return false;

        if (angle != 0f || limitAngle != 0f)
        {
            float a = MathF.Atan2(delta.Y, delta.X) * MathX.Rad2Deg + 360f;
            a = MathX.Clamp(a - 360f * MathF.Floor(a / 360f), 0f, 360f);
            // Tried once more a turn further on, so a sector may cross the +x axis.
            if (!InSector(a) && !InSector(a + 360f))
            {
                hit = false;
                return false;
            }
        }

        if (usePointHit)
        {
            // Started first: the one-time rounding and the components' initialisation must see
            // the centre, not the hit point that stands in for it below.
            if (!startMade) StartArea();
            srcPosition = position;
            position = positionHitLocal;
        }
        Activation(damage);
        if (usePointHit) position = srcPosition;
        return true;
    }

    bool InSector(float a) => angle <= a && a <= angle + limitAngle;

    /// <summary>Takes the damage off the zone's health and fires when it runs out.</summary>
    public void Activation(float damage)
    {
        if (!startMade) StartArea();
        health -= damage;
        if (health > 0f || !Enabled) return;

        for (int i = 0; i < listComps.Count; i++)
        {
            var comp = listComps[i];
            if (comp.Exists() && comp.Enabled) comp.Activation(this);
        }
        activation.Invoke(this);
        Enabled = reuse;
        if (reuse) health = startHealth;
    }

    /// <summary>Fires every zone on this scene object named <paramref name="name"/>, whatever health it has left.</summary>
    public void Activation(string name)
    {
        bool found = false;
        // A copy: a zone's callbacks may fire or add zones on this object.
        foreach (var zone in GameObject.GetComponents<AreaDamage>())
        {
            if (zone.areaName != name) continue;
            found = true;
            zone.FireUsingUp();
        }
        if (!found) Log.Warning("AreaDamage.Activation: область " + name + " не найдена в " + GameObject.Name);
    }

    /// <summary>Fires every zone on the given scene object.</summary>
    public void Activation(GameObject gameObject)
    {
        if (!gameObject.Exists()) return;
        foreach (var zone in gameObject.GetComponents<AreaDamage>()) zone.FireUsingUp();
    }

    void FireUsingUp()
    {
        Activation(health);
        // Also a reusable zone: its refilled health is used up as well.
        health = 0f;
    }

    public void Enable(string name) => SetEnabledByName(name, true);

    public void Disable(string name) => SetEnabledByName(name, false);

    void SetEnabledByName(string name, bool value)
    {
        foreach (var zone in GameObject.GetComponents<AreaDamage>())
            if (zone.areaName == name) zone.Enabled = value;
    }

    /// <summary>True when <paramref name="name"/> is one of the zone's groups; an empty name matches a zone with none.</summary>
    public bool EventExists(string name)
    {
        if (events.Count == 0) return string.IsNullOrEmpty(name);
        return events.Contains(name);
    }

    public bool IsConnected(ComponentArea component) => listComps.Contains(component);

    /// <summary>The zone centre in world space.</summary>
    public Vector2 GetWorldPosition()
    {
        var p = Transform.TransformPoint(position.X, position.Y, 0f);
        return new Vector2(p.X, p.Y);
    }

    public override string ToString()
        => "AreaDamage(" + NumberText.Format(position.X) + ";" + NumberText.Format(position.Y) + " [" + NumberText.Format(radius) + "])";
}
