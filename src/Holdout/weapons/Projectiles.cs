using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>What arrows and rockets share: the collider they start inside and which ray hits they take.</summary>
public static class Projectiles
{
    static readonly List<Entity> entities = new();
    static readonly List<RaycastHit2D> rayHits = new();

    static Projectiles()
    {
        StaticState.Register(static () =>
        {
            entities.Clear();
            rayHits.Clear();
        });
    }

    /// <summary>The collider at the launch point on <paramref name="layers"/>, if any; the projectile never hits its object.</summary>
    public static Collider2D? StartCollider(Vector2 point, LayerMask layers) => Physics2D.OverlapPoint(point, layers);

    /// <summary>
    /// Whether dead bodies may be hit: only when no living entity stands nearer than
    /// <paramref name="distance"/> to <paramref name="position"/>, so a shot at the living passes through corpses.
    /// </summary>
    public static bool HitInDead(Vector3 position, float distance)
    {
        SceneSearch.Collect(entities);
        try
        {
            for (int i = 0; i < entities.Count; i++)
            {
                var e = entities[i];
                if (e.Exists() && !e.isDead && Vector3.Distance(e.Transform.Position, position) < distance) return false;
            }
            return true;
        }
        finally { entities.Clear(); }
    }

    /// <summary>
    /// The nearest hit on the ray that the projectile takes: not on the start collider's object nor on
    /// the projectile itself, and on a dead entity only when <paramref name="hitInDead"/>.
    /// </summary>
    public static bool FirstAccepted(Vector2 origin, Vector2 direction, float length, LayerMask layers,
        GameObject? startObject, GameObject self, bool hitInDead, out RaycastHit2D hit)
    {
        Physics2D.RaycastAll(origin, direction, length, layers, rayHits);
        try
        {
            for (int i = 0; i < rayHits.Count; i++)
            {
                var c = rayHits[i].Collider;
                if (!c.Exists()) continue;
                var go = c.GameObject;
                if (startObject is not null && go == startObject) continue;
                if (go == self || go.Transform.IsChildOf(self.Transform)) continue;
                var entity = c.GetComponentInParent<Entity>();
                if (entity is null || hitInDead || !entity.isDead)
                {
                    hit = rayHits[i];
                    return true;
                }
            }
            hit = default;
            return false;
        }
        finally { rayHits.Clear(); }
    }

    /// <summary>The direction of a transform's x axis in the world, turned round when it is mirrored.</summary>
    public static Vector2 Forward(Transform t)
    {
        var r = t.Right;
        var d = new Vector2(r.X, r.Y);
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    /// <summary>Shows an explosion's picture and plays its animation (the designed first one) from the first frame.</summary>
    public static void ShowAndPlay(AnimatorSprite a)
    {
        a.GameObject.SetActive(true);
        string name = a.initialAnimation.Length > 0 ? a.initialAnimation : a.animations.Length > 0 ? a.animations[0].name : "";
        if (name.Length > 0) a.SwitchAnimation(name);
        a.GotoAndPlay(1);
    }
}
