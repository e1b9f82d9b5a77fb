using Holdout.Engine;

namespace Holdout.Tests.Weapons;

/// <summary>
/// Plays the player's part towards a line weapon: once per late frame tick it asks the weapon
/// whether it is ready with the trigger state, fires when it is, and notes every shot and hit.
/// </summary>
public class Shooter : Behaviour
{
    public WeaponLine? weapon;
    public bool trigger;
    public float distToAim = 100f;

    [Runtime] public List<int> shotFrames = new();
    [Runtime] public List<double> shotTimes = new();
    [Runtime] public List<string> sequence = new();
    [Runtime] public List<HitBullet> hits = new();
    [Runtime] public List<double> shotEventTimes = new();

    MethodHitsBullets? onHit;

    protected internal override void Awake()
    {
        onHit = OnHit;
        weapon!.shot.AddListener(() =>
        {
            sequence.Add("shot");
            shotEventTimes.Add(Time.time);
        });
    }

    protected internal override void LateUpdate()
    {
        if (!weapon!.IsReady(trigger)) return;
        shotFrames.Add(Time.frameCount);
        shotTimes.Add(Time.time);
        sequence.Add("rays");
        weapon.Shot(distToAim, onHit!);
    }

    void OnHit(HitBullet hit)
    {
        sequence.Add("hit");
        hits.Add(hit);
    }
}
