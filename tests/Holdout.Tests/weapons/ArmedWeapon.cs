using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Presentation;

namespace Holdout.Tests.Weapons;

/// <summary>
/// Plays the character's part towards a weapon: reloads the weapon when asked, and notes the
/// sounds, reloads and body swings the weapon asks of it. With <see cref="firing"/> it also
/// fires like the player does, once per late frame tick when the line weapon is ready and no
/// reload runs, and passes trigger changes on.
/// </summary>
public class TestHolder : Behaviour, IWeaponHolder
{
    public Weapon? weapon;
    public bool firing;
    public bool trigger;

    [Runtime] public List<string> sounds = new();
    [Runtime] public List<int> reloadsAsked = new();
    [Runtime] public List<(int Angle, int Frames, int Speed)> strikes = new();
    bool lastTrigger;

    public void PlaySound(AudioClip clip) => sounds.Add(clip.Name);

    public void ReloadWeapon()
    {
        reloadsAsked.Add(Time.frameCount);
        weapon?.StartReload();
    }

    public void AxeStrike(int angleBody, int frames, int speedAnimation) => strikes.Add((angleBody, frames, speedAnimation));

    protected internal override void LateUpdate()
    {
        if (!firing || weapon is null) return;
        if (trigger != lastTrigger) weapon.OnTriggerShot(trigger);
        lastTrigger = trigger;
        var line = weapon.GetWeapon()!;
        if (!weapon.reload && line.IsReady(trigger)) weapon.Shot(100f, _ => { });
    }
}

/// <summary>
/// A weapon with distinctly named frames for every animation, played at 64 frames per second so
/// that each frame tick (1/64 s) moves one frame:
/// "fire" [idle, fire.2, fire.3], "fire2" [idle, fire2.2, fire2.3], "reload" [idle, reload.2,
/// reload.3], "shell" [load.1, load.2], "end" [end.1, end.2], "bolt" [bolt.1, bolt.2],
/// "draw" [draw.1, draw.2, idle].
/// </summary>
public sealed class ArmedWeapon
{
    public readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    public Weapon Weapon = null!;
    public WeaponLine Line = null!;
    public AnimatorSprite Animator = null!;
    public TestHolder Holder = null!;

    public Sprite this[string name] => sprites[name];

    Sprite S(string name)
    {
        if (!sprites.TryGetValue(name, out var s)) sprites[name] = s = TestSprites.One(name);
        return s;
    }

    public AnimationSprite Animation(string name, params string[] frames) => new(name, frames.Select(S).ToArray());

    /// <summary>A pool template of one case kind.</summary>
    public static WeaponShell CaseTemplate(string name, Action<WeaponShell>? configure = null)
    {
        var t = Template.Create(name, root =>
        {
            root.AddComponent<SpriteRenderer>();
            var shell = root.AddComponent<WeaponShell>();
            shell.ground = -100f;
            configure?.Invoke(shell);
        });
        return t.GetComponent<WeaponShell>()!;
    }

    /// <summary>Builds the weapon "Pistol" at the origin with the holder on it; call inside a scene build.</summary>
    public ArmedWeapon Build(Action<Weapon, WeaponLine>? configure = null)
    {
        var go = new GameObject("Pistol");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = S("idle");
        renderer.SortingOrder = 40;
        Animator = go.AddComponent<AnimatorSprite>();
        Animator.speed = 64;
        Animator.playStart = false;
        Animator.loop = true;   // the weapon switches looping off
        Animator.initialAnimation = "fire";
        Animator.animations =
        [
            Animation("fire", "idle", "fire.2", "fire.3"),
            Animation("fire2", "idle", "fire2.2", "fire2.3"),
            Animation("fire3", "idle", "fire3.2", "fire3.3"),
            Animation("reload", "idle", "reload.2", "reload.3"),
            Animation("shell", "load.1", "load.2"),
            Animation("end", "end.1", "end.2"),
            Animation("bolt", "bolt.1", "bolt.2"),
            Animation("draw", "draw.1", "draw.2", "idle"),
            Animation("pump", "idle", "pump.2", "pump.3", "pump.4", "pump.5", "pump.6"),
        ];
        Line = go.AddComponent<WeaponLine>();
        Line.shotsInMinute = 6000;
        Line.magazineMax = 5;
        Line.distance = 10f;
        Weapon = go.AddComponent<Weapon>();
        Weapon.shotAnimations = [new NameAnimationFire { animation = "fire" }];
        Weapon.addBulletAnim = "reload";
        Holder = go.AddComponent<TestHolder>();
        Holder.weapon = Weapon;
        Weapon.player = Holder;
        configure?.Invoke(Weapon, Line);
        go.SetActive(true);
        return this;
    }

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
