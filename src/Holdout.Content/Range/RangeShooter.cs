using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The gun at the left of the range: it points where the mouse points and fires while the left
/// button is held. A script of shots (frame after start, world point) fires first, so that a run
/// with a frame count shows hits without anyone at the mouse.
/// </summary>
public class RangeShooter : Behaviour
{
    public WeaponLine? weapon;
    /// <summary>The line drawn along each shot for a moment.</summary>
    public LineRenderer? tracer;
    public float tracerSeconds = 0.06f;
    /// <summary>Frames after start at which the scripted shots fire, and where they aim.</summary>
    public List<int> scriptFrames = new();
    public List<Vector2> scriptAims = new();
    /// <summary>When above 0, the script starts again after this many frames, for ever.</summary>
    public int scriptRepeat;
    /// <summary>Whether the gun follows the mouse and its button once the mouse has moved.</summary>
    public bool followMouse = true;

    [Runtime] public int shots;

    int frame;
    float tracerLeft;
    Vector2 aim;
    Vector3 mouseAtStart;
    bool mouseMoved;
    Vector2 lastHit;
    bool hitSomething;
    MethodHitsBullets? onHit;

    protected override void Awake() => onHit = OnHit;

    protected override void Start()
    {
        mouseAtStart = Input.mousePosition;
        aim = new Vector2(Transform.Position.X + 1f, Transform.Position.Y);
    }

    protected override void LateUpdate()
    {
        if (!weapon.Exists()) return;
        frame++;
        int scripted = scriptFrames.IndexOf(scriptRepeat > 0 ? (frame - 1) % scriptRepeat + 1 : frame);
        // The gun follows the mouse once it has moved, so an untouched run keeps its scripted aim.
        mouseMoved |= followMouse && Input.mousePresent && (Input.mousePosition != mouseAtStart || Input.GetMouseButton(0));
        bool mouse = scripted < 0 && mouseMoved && Camera.main.Exists();
        if (scripted >= 0 && scripted < scriptAims.Count) aim = scriptAims[scripted];
        else if (mouse)
        {
            var w = Camera.main!.ScreenToWorldPoint(Input.mousePosition);
            aim = new Vector2(w.X, w.Y);
        }

        var pivot = new Vector2(Transform.Position.X, Transform.Position.Y);
        Transform.Rotation = MathX.Atan2Deg(aim.Y - pivot.Y, aim.X - pivot.X);

        bool fire = scripted >= 0 ? weapon.IsReady() : weapon.IsReady(mouse && Input.GetMouseButton(0));
        if (fire)
        {
            var muzzle = Muzzle();
            hitSomething = false;
            weapon.Shot(Vector2.Distance(muzzle, aim), onHit!);
            shots++;
            ShowTracer(muzzle);
        }

        if (tracerLeft > 0f)
        {
            tracerLeft -= Time.deltaTime;
            if (tracerLeft <= 0f && tracer.Exists()) tracer.Enabled = false;
        }
    }

    Vector2 Muzzle()
    {
        var m = weapon!.Transform.TransformPoint(weapon.boltX, weapon.boltY, 0f);
        return new Vector2(m.X, m.Y);
    }

    void OnHit(HitBullet hit)
    {
        lastHit = hit.raycastHit.Point;
        hitSomething = true;
    }

    void ShowTracer(Vector2 muzzle)
    {
        if (!tracer.Exists()) return;
        float a = (weapon!.Transform.Rotation + weapon.boltAngle) * MathX.Deg2Rad;
        var end = hitSomething ? lastHit : muzzle + new Vector2(MathF.Cos(a), MathF.Sin(a)) * weapon.distance;
        tracer.SetPosition(0, new Vector3(muzzle, 0f));
        tracer.SetPosition(1, new Vector3(end, 0f));
        tracer.Enabled = true;
        tracerLeft = tracerSeconds;
    }
}
