using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A mine on the floor: when a living zombie comes within <see cref="radius"/> it goes off a
/// tenth of a second later — every line weapon on it fires once, its explosion pictures appear
/// and play — and the mine behaviour removes itself, leaving the pictures where they are.
/// </summary>
public class WeaponMine : Behaviour
{
    /// <summary>Trigger distance (3D, inclusive).</summary>
    public float radius;
    /// <summary>Seconds from a zombie in range to the blast.</summary>
    public float delay = 0.1f;
    /// <summary>Switched off at the blast (the armed mine's picture and its blinking).</summary>
    public List<Behaviour?> offOnActivation = new();
    /// <summary>Go off with the mine (its fire, smoke, debris and scorch).</summary>
    public List<BlastEffect?> blasts = new();

    readonly List<WeaponLine> weapons = new();
    readonly List<AnimatorSprite> animators = new();
    AudioSource? audioSource;
    bool pending;
    bool started;
    MethodHitsBullets? onHit;

    /// <summary>An explosion has been scheduled.</summary>
    public bool Pending => pending;

    protected override void Start()
    {
        started = true;
        onHit = OnHitBullet;
        GameObject.GetComponents(weapons);
        var player = World.FindObjectOfType<Player>();
        audioSource = player.Exists() ? player.sound ?? player.GetComponent<AudioSource>() : null;
        if (!audioSource.Exists()) Log.Warning($"WeaponMine '{Name}': no player's audio source; the blast sounds from the mine's own.");

        var found = new List<AnimatorSprite>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var a in found)
        {
            // The mine's own animator (its blinking) stays; the ones below are the blast.
            if (a.GameObject == GameObject) continue;
            animators.Add(a);
            var r = a.render;
            if (r is not null) r.Sprite = null;
            a.GameObject.SetActive(false);
            a.Transform.LocalRotation = 10f * GameRandom.Range(0, 36);
        }
    }

    protected override void Update()
    {
        if (!started || pending) return;
        var position = Transform.Position;
        foreach (var zombie in ZombieInHome.entities)
        {
            // Corpses stay in the registry where they fell: only the living set it off.
            if (!zombie.Exists() || zombie.isDead) continue;
            if (System.Numerics.Vector3.Distance(zombie.Transform.Position, position) > radius) continue;
            pending = true;
            Invoke(nameof(Activation), delay);
            return;
        }
    }

    /// <summary>Goes off now.</summary>
    public void Activation()
    {
        CancelInvoke(nameof(Activation));
        pending = true;
        foreach (var w in weapons)
        {
            if (!w.Exists()) continue;
            if (audioSource.Exists()) w.audioSource = audioSource;
            w.Shot(0f, onHit ??= OnHitBullet);
        }
        foreach (var b in offOnActivation)
            if (b.Exists()) b.Enabled = false;
        foreach (var a in animators)
        {
            if (!a.Exists()) continue;
            Projectiles.ShowAndPlay(a);
        }
        foreach (var b in blasts)
            if (b.Exists()) b.Play();
        World.Destroy(this);
    }

    /// <summary>The mine's hit callback: the hit needs nothing more.</summary>
    public void OnHitBullet(HitBullet hit) { }
}
