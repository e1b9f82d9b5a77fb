using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Places the effect objects of a bullet hit (splinters, dust, blood) at the hit point, chosen by
/// the surface kind. Each surface has a pool filled once at start and reused round-robin, so a
/// burst of hits creates nothing. With hit effects off in the settings a single cheap default
/// effect is shown instead.
/// </summary>
public class EffectsHitBullet : Behaviour
{
    public const string MessageName = "OnEffectHitBullet";

    /// <summary>Hit effects on; the settings screen sets it.</summary>
    public static bool enabledComponents = true;
    /// <summary>The first instance created; weapons and zombies place their effects through it.</summary>
    public static EffectsHitBullet? main;
    /// <summary>Factor on every pool size, applied at start.</summary>
    public static float multiplyAmount = 1f;

    /// <summary>Shown when hit effects are off; one instance of it is made at creation.</summary>
    public Template? defaultEffect;
    public List<EffectHit> effects = new();

    GameObject? container;
    // New pool objects are made under this inactive object so that they stay dormant until used.
    GameObject? dormant;
    GameObject? defaultObject;
    readonly List<GameObject> listObjects = new();
    GameObject? newGameObj;

    static EffectsHitBullet()
    {
        StaticState.Register(static () =>
        {
            enabledComponents = true;
            main = null;
            multiplyAmount = 1f;
        });
    }

    /// <summary>The instance of <see cref="defaultEffect"/>, once created.</summary>
    public GameObject? DefaultEffectObject => defaultObject;

    protected override void Awake()
    {
        if (!main.Exists()) main = this;
        Enabled = enabledComponents;

        container = new GameObject("effectsHitBullet");
        dormant = new GameObject("dormant", container.Transform);
        dormant.SetActive(false);
        if (defaultEffect is not null)
        {
            defaultObject = CreateDormant(defaultEffect, defaultEffect.Name);
            defaultObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        for (int p = 0; p < effects.Count; p++)
        {
            var pool = effects[p];
            if (pool is null)
            {
                Log.Warning($"EffectsHitBullet '{GameObject.Name}': effects[{NumberText.Format(p)}] is empty; skipped.");
                continue;
            }
            if (pool.material is null || pool.drops is null)
                Log.Warning($"EffectsHitBullet '{GameObject.Name}': effects[{NumberText.Format(p)}] lacks a material or a drops template; it places nothing.");
            pool.max = (int)MathF.Floor(multiplyAmount * pool.max);
            pool.current = 0;
            pool.list = new List<GameObject?>(Math.Max(pool.max, 0));
            for (int i = 0; i < pool.max; i++) pool.list.Add(null);
            for (int i = 0; i < pool.max; i++) Take(pool);
        }
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
        World.Destroy(container);
    }

    /// <summary>The next object of a pool in turn: shown again, or made (dormant) if its slot is empty.</summary>
    GameObject? Take(EffectHit pool)
    {
        if (pool.max <= 0 || pool.list.Count < pool.max || pool.drops is null) return null;
        int slot = pool.current % pool.max;
        var obj = pool.list[slot];
        if (!obj.Exists())
            obj = CreateDormant(pool.drops, pool.SurfaceName + "." + pool.drops.Name + "." + NumberText.Format(slot));
        else
            obj.SetActive(true);
        pool.list[slot] = obj;
        pool.current = slot + 1;
        pool.newGameObj = obj;
        return obj;
    }

    GameObject CreateDormant(Template template, string name)
    {
        var obj = World.Instantiate(template, dormant!.Transform);
        obj.Name = name;
        obj.SetActive(false);
        obj.Transform.SetParent(container!.Transform);
        return obj;
    }

    /// <summary>Places the effects of a hit on the surface of the hit collider's physics material.</summary>
    public IReadOnlyList<GameObject> AddObjectsOnStage(HitBullet hitRay)
        => AddObjectsOnStage(hitRay, hitRay.raycastHit.Collider?.SharedMaterial);

    /// <summary>
    /// Places one object of every pool of <paramref name="material"/>'s surface kind. The list
    /// returned (in reverse pool order) is reused by the next call.
    /// </summary>
    public IReadOnlyList<GameObject> AddObjectsOnStage(HitBullet hitRay, PhysicsMaterial2D? material)
    {
        listObjects.Clear();
        var hit = hitRay.raycastHit;
        float normalAngle = MathX.Atan2Deg(hit.Normal.Y, hit.Normal.X);
        if (material is null)
        {
            var collider = hit.Collider;
            var parent = collider?.Transform.Parent;
            Log.Warning("AddObjectsOnStage: material is NULL.\nCollider:" + (parent?.Name ?? "") + "/" + (collider?.GameObject.Name ?? ""));
            return listObjects;
        }

        if (IsActiveAndEnabled)
        {
            string surface = material.Name;
            for (int i = 0; i < effects.Count; i++)
            {
                var pool = effects[i];
                if (pool?.material is null || pool.material.Name != surface) continue;
                var obj = Take(pool);
                if (obj is null) continue;
                obj.SendMessage(MessageName, hitRay, SendMessageOptions.DontRequireReceiver);
                Place(obj, pool, hit.Point, normalAngle);
                listObjects.Add(obj);
            }
            listObjects.Reverse();
        }

        if (!enabledComponents) ShowDefaultEffect(hit.Point, normalAngle);
        return listObjects;
    }

    /// <summary>The single-object form: the first pool of the hit collider's surface only.</summary>
    public GameObject? AddObjectOnStage(HitBullet hitRay) => AddObjectOnStage(hitRay, hitRay.raycastHit.Collider?.SharedMaterial);

    public GameObject? AddObjectOnStage(HitBullet hitRay, PhysicsMaterial2D? material)
    {
        var hit = hitRay.raycastHit;
        var obj = TakeFirst(material, out var pool);
        if (obj is null) return null;
        obj.SendMessage(MessageName, hitRay, SendMessageOptions.DontRequireReceiver);
        Place(obj, pool!, hit.Point, MathX.Atan2Deg(hit.Normal.Y, hit.Normal.X));
        return obj;
    }

    public GameObject? AddObjectOnStage(Vector2 position, PhysicsMaterial2D? material)
    {
        var obj = TakeFirst(material, out _);
        if (obj is not null) obj.Transform.Position = new Vector3(position, 0f);
        return obj;
    }

    public GameObject? AddObjectOnStage(Vector2 position, Vector3 eulerAngles, PhysicsMaterial2D? material)
    {
        var obj = TakeFirst(material, out _);
        if (obj is null) return null;
        obj.Transform.Position = new Vector3(position, 0f);
        obj.Transform.Rotation = eulerAngles.Z;
        return obj;
    }

    GameObject? TakeFirst(PhysicsMaterial2D? material, out EffectHit? found)
    {
        found = null;
        newGameObj = null;
        if (material is null || !IsActiveAndEnabled) return null;
        foreach (var pool in effects)
        {
            if (pool?.material is null || pool.material.Name != material.Name) continue;
            found = pool;
            newGameObj = Take(pool);
            break;
        }
        return newGameObj;
    }

    static void Place(GameObject obj, EffectHit pool, Vector2 point, float normalAngle)
    {
        obj.Transform.Position = new Vector3(point, 0f);
        // Decided by the template, not by the pooled object, which was turned by its last hit.
        if (pool.drops!.Root.Transform.LocalRotation == 0f) obj.Transform.Rotation = normalAngle;
    }

    void ShowDefaultEffect(Vector2 point, float normalAngle)
    {
        if (!defaultObject.Exists()) return;
        defaultObject.Transform.Position = new Vector3(point, 0f);
        defaultObject.Transform.Rotation = normalAngle;
        defaultObject.SetActive(true);
        CancelInvoke(nameof(HideDefaultEffect));
        Invoke(nameof(HideDefaultEffect), 0.5f);
    }

    public void HideDefaultEffect()
    {
        if (defaultObject.Exists()) defaultObject.SetActive(false);
    }
}
