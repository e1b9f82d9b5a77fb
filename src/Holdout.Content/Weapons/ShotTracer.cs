using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The streak of a firearm's bullets: after every shot of its line weapon, a bright line from
/// the muzzle to where each bullet ended, fading out over a few hundredths of a second. One
/// line per bullet of a shot (a shotgun's pellets), made when the weapon is built.
/// </summary>
public sealed class ShotTracer : Behaviour
{
    public WeaponLine? line;
    public float seconds = 0.05f;
    public Color color = Color.White;
    public float width = 0.04f;
    public List<LineRenderer> streaks = new();
    /// <summary>A flash shown at the muzzle while the streak lasts, for a weapon without flash animations of its own.</summary>
    public SpriteRenderer? flash;

    int seen;
    float left;

    /// <summary>Adds the tracer for <paramref name="weapon"/>: <paramref name="bullets"/> streaks, drawn at <paramref name="order"/>.</summary>
    public static ShotTracer Build(WeaponLine weapon, int bullets, float seconds, float width, Color color, int order)
    {
        var tracer = weapon.GameObject.AddComponent<ShotTracer>();
        tracer.line = weapon;
        tracer.seconds = seconds;
        tracer.width = width;
        tracer.color = color;
        for (int i = 0; i < Math.Max(1, bullets); i++)
        {
            // In world space: the streak stays where the shot went while the weapon turns.
            var streak = new GameObject("Tracer", weapon.Transform).AddComponent<LineRenderer>();
            streak.UseWorldSpace = true;
            streak.PositionCount = 2;
            streak.SortingOrder = order;
            streak.Enabled = false;
            tracer.streaks.Add(streak);
        }
        tracer.seen = weapon.shotsFired;
        return tracer;
    }

    protected override void LateUpdate()
    {
        if (!line.Exists()) return;
        if (line.shotsFired != seen)
        {
            seen = line.shotsFired;
            left = seconds;
            for (int i = 0; i < streaks.Count; i++)
            {
                var streak = streaks[i];
                if (!streak.Exists()) continue;
                bool on = i < line.bulletEnds.Count;
                streak.Enabled = on;
                if (!on) continue;
                streak.SetPosition(0, new Vector3(line.lastMuzzle, 0f));
                streak.SetPosition(1, new Vector3(line.bulletEnds[i], 0f));
            }
        }
        if (flash.Exists())
        {
            bool on = left > 0f;
            if (flash.Enabled != on) flash.Enabled = on;
        }
        if (left <= 0f) return;
        // Bright at the shot, gone after its seconds; thinner and fainter towards the muzzle.
        float k = Math.Clamp(left / seconds, 0f, 1f);
        left -= Time.deltaTime;
        for (int i = 0; i < streaks.Count; i++)
        {
            var streak = streaks[i];
            if (!streak.Exists() || !streak.Enabled) continue;
            if (left <= 0f) { streak.Enabled = false; continue; }
            streak.StartWidth = width * 0.5f;
            streak.EndWidth = width;
            streak.StartColor = color with { A = color.A * k * 0.5f };
            streak.EndColor = color with { A = color.A * k };
        }
    }

    protected override void OnDisable()
    {
        // A weapon put away mid-streak leaves nothing hanging in the air.
        left = 0f;
        if (flash.Exists()) flash.Enabled = false;
        foreach (var streak in streaks)
            if (streak.Exists()) streak.Enabled = false;
    }
}
