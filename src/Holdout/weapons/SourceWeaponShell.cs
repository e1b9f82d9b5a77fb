using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Where a weapon throws its spent cases or drops its magazines from: a small pool of case
/// objects reused in turn, launched from a point of the weapon in a direction of its own.
/// </summary>
public sealed class SourceWeaponShell
{
    /// <summary>The weapon-animation frame at which the ejection happens; none = at the moment of the shot (cases only).</summary>
    public Sprite? frame;
    /// <summary>Ejection point in the weapon's local space.</summary>
    public Vector2 position;
    /// <summary>Launch speed scale.</summary>
    public int impulse;
    /// <summary>Upper bound of the random spin, degrees per second.</summary>
    public int speedRotate;
    /// <summary>Launch direction relative to the weapon's rotation, degrees.</summary>
    public int angle;
    /// <summary>Random extra angle in [0, angleScatter).</summary>
    public int angleScatter;
    /// <summary>Picture of the case or magazine.</summary>
    public Sprite? skin;
    /// <summary>The pool: templates in the data, replaced by live instances when the weapon is created.</summary>
    public List<WeaponShell?> shells = new();

    [Runtime] int current;

    /// <summary>The pool index used last.</summary>
    public int Current => current;

    /// <summary>Replaces every template of the pool by a live instance named <paramref name="owner"/> + "." + the template's name.</summary>
    public void CreatePool(string owner)
    {
        for (int i = 0; i < shells.Count; i++)
        {
            var template = shells[i];
            if (!template.Exists()) continue;
            var instance = World.Instantiate(template);
            instance.GameObject.Name = owner + "." + template.GameObject.Name;
            shells[i] = instance;
        }
    }

    /// <summary>Launches the next object of the pool from the weapon transform <paramref name="parent"/>.</summary>
    public void Reset(Transform parent)
    {
        if (shells.Count == 0) return;
        // The first ejection uses index 1 when the pool has more than one object.
        current = (current + 1) % shells.Count;
        var shell = shells[current];
        if (!shell.Exists()) return;
        float a = parent.Rotation + angle + GameRandom.Range(0, angleScatter);
        shell.Reset(parent.TransformPoint(position.X, position.Y, 0f), skin, a, impulse, speedRotate);
    }
}
