using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The player put together the way the game holds a weapon: a leg frame, the torso at the
/// frame's hip, the head, the far arm, the weapon at the near arm's grip and the near arm over
/// it. The weapon fires again and again; each shot lights a muzzle flash at the muzzle of the
/// frame shown, and walking legs carry the upper body up and down with their hip.
/// </summary>
public sealed class GalleryArmed : Behaviour
{
    public SpriteRenderer? legs;
    public Transform? upper;
    public GalleryFrames? gun;
    public GalleryFrames? flash;
    public GalleryFrames? backblast;
    /// <summary>The two looks of the flash, picked at random for each shot.</summary>
    public SheetAnimation?[] flashes = [];

    readonly Dictionary<Sprite, Vector2> hips = new();
    readonly Dictionary<Sprite, Vector2> muzzles = new();
    readonly Dictionary<Sprite, Vector2> blasts = new();
    Sprite? shownLegs;

    /// <summary>Builds one armed figure standing (or walking) with its feet at <paramref name="floor"/>.</summary>
    public static GalleryArmed Build(GalleryArt art, Transform parent, string weapon, string grip, Vector2 floor, bool walking, float offset)
    {
        var rig = art.Rigs["player"];
        var root = new GameObject("Armed " + weapon, parent);
        root.Transform.LocalPosition = new Vector3(floor, 0f);
        root.AddComponent<SortingGroup>();
        var armed = root.AddComponent<GalleryArmed>();

        var legsGo = new GameObject("Legs", root.Transform);
        armed.legs = Put(legsGo, art["player.legs.stand"], 20);
        foreach (var e in art.Sprites.Sheet("player").Sprites)
            if (e.Anchors.TryGetValue("hip", out var hip)) armed.hips[e.Sprite] = hip;
        if (walking)
        {
            var walk = legsGo.AddComponent<GalleryFrames>();
            walk.animation = art.Sprites.Animation("player.legs.walk");
            walk.offset = offset;
        }

        var upper = new GameObject("Upper body", root.Transform).Transform;
        armed.upper = upper;
        Put(new GameObject("Torso", upper), art["player.torso"], 30);
        var head = new GameObject("Head", upper);
        head.Transform.LocalPosition = new Vector3(rig.Part("head").Joint, 0f);
        Put(head, art["player.head"], 40);

        var shoulder = new GameObject("Shoulder", upper).Transform;
        shoulder.LocalPosition = new Vector3(rig.Part("upperarm_near").Joint, 0f);
        Put(new GameObject("Far arm", shoulder), art[$"player.arms.{grip}.far"], 10);
        string nearName = $"player.arms.{grip}.near";
        Put(new GameObject("Near arm", shoulder), art[nearName], 60);

        var gunGo = new GameObject("Weapon", shoulder);
        gunGo.Transform.LocalPosition = new Vector3(art.Anchor(nearName, "grip"), 0f);
        Put(gunGo, art[weapon + ".fire.1"], 50);
        var gun = gunGo.AddComponent<GalleryFrames>();
        gun.animation = art.Sprites.Animation(weapon + ".fire");
        gun.rest = 0.9f;
        gun.offset = offset;
        armed.gun = gun;
        foreach (var frame in gun.animation.Frames)
        {
            var entry = art.Sprites.Entry(frame.Name);
            if (entry.Anchors.TryGetValue("muzzle", out var m)) armed.muzzles[frame] = m;
            if (entry.Anchors.TryGetValue("backblast", out var b)) armed.blasts[frame] = b;
        }

        string flashKind = weapon == "launcher" ? "launcher" : weapon;
        armed.flashes = [art.Sprites.FindAnimation($"flash.{flashKind}.a"), art.Sprites.FindAnimation($"flash.{flashKind}.b")];
        if (armed.flashes[0] is not null) armed.flash = Effect(gunGo.Transform, "Flash", armed.flashes[0]!, 55);
        if (armed.blasts.Count > 0) armed.backblast = Effect(gunGo.Transform, "Backblast", art.Sprites.Animation("backblast"), 45);
        return armed;
    }

    static GalleryFrames Effect(Transform parent, string name, SheetAnimation animation, int order)
    {
        var go = new GameObject(name, parent);
        Put(go, animation.Frames[0], order);
        var frames = go.AddComponent<GalleryFrames>();
        frames.animation = animation;
        frames.playWhenTold = true;
        return frames;
    }

    static SpriteRenderer Put(GameObject go, Sprite sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    protected override void Start()
    {
        if (gun is not null) gun.FrameChanged += OnGunFrame;
    }

    protected override void OnDestroy()
    {
        if (gun is not null) gun.FrameChanged -= OnGunFrame;
    }

    protected override void LateUpdate()
    {
        // The torso rides on the hip of the leg frame shown.
        var shown = legs?.Sprite;
        if (upper is null || shown is null || ReferenceEquals(shown, shownLegs)) return;
        shownLegs = shown;
        if (hips.TryGetValue(shown, out var hip)) upper.LocalPosition = new Vector3(hip, 0f);
    }

    /// <summary>Frame 2 of every fire animation is the shot: light the flash at that frame's muzzle.</summary>
    void OnGunFrame(int frame)
    {
        if (frame != 1 || gun?.animation is null) return;
        var sprite = gun.animation.Frames[frame];
        if (flash is not null && muzzles.TryGetValue(sprite, out var muzzle))
        {
            var look = flashes[GameRandom.Range(0, flashes.Length)] ?? flashes[0];
            if (look is not null) flash.animation = look;
            flash.Transform.LocalPosition = new Vector3(muzzle, 0f);
            flash.Restart();
        }
        if (backblast is not null && blasts.TryGetValue(sprite, out var blast))
        {
            backblast.Transform.LocalPosition = new Vector3(blast, 0f);
            backblast.Restart();
        }
    }
}
