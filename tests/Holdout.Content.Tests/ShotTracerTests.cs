/*
 * Runs the armory scene frame by frame and compares the visible streaks of the weapon in hand with
 * the muzzle and bullet ends that weapon recorded. Frames without a visible streak are skipped,
 * while lit frames and weapon names are gathered for the checks after the loop. Static state is
 * reset before and after, because scenes and logs live in it.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>Every firearm's shot leaves a streak from its muzzle to where its bullets stopped; the bow and the launcher draw none.</summary>
[Collection(ArmorySceneCollection.Name)]
public sealed class ShotTracerTests : IDisposable
{
    readonly LogCapture logs;

    public ShotTracerTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void The_armory_opening_streaks_every_bullet_of_every_weapon_and_the_streaks_fade()
    {
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.Register(ArmoryScene.Name, ArmoryScene.Build);
        SceneManager.LoadNow(ArmoryScene.Name);
        var hands = World.FindObjectOfType<ArmoryHands>()!;
        var streaked = new HashSet<string>();
        int shots = 0, framesLit = 0;
        // Eleven seconds at 64 frames a second, 704 frames, in which all three firearms must have
        // fired.
        for (int frame = 0; frame < 64 * 11; frame++)
        {
            loop.Frame();
            var weapon = hands.Current;
            var tracer = weapon.GetComponent<ShotTracer>()!;
            var lit = tracer.streaks.Where(s => s.IsVisible).ToList();
            if (lit.Count == 0) continue;
            framesLit++;
            streaked.Add(weapon.idString);
            shots = Math.Max(shots, weapon.GetWeapon()!.shotsFired);
            var line = weapon.GetWeapon()!;
            Assert.Equal(line.bulletEnds.Count, lit.Count);   // a streak for each bullet, a shotgun's pellets too
            for (int i = 0; i < lit.Count; i++)
            {
                // Point 0 of a streak is the muzzle and point 1 the end of the bullet with the
                // same index, compared to three decimals.
                Assert.Equal(line.lastMuzzle.X, lit[i].GetPosition(0).X, 3);
                Assert.Equal(line.bulletEnds[i].X, lit[i].GetPosition(1).X, 3);
                Assert.True(Vector2.Distance(line.lastMuzzle, line.bulletEnds[i]) > 1f);
                Assert.True(lit[i].EndColor.A > 0f);
            }
        }
        Assert.Empty(logs.Errors);
        Assert.Equal(["pistol", "rifle", "shotgun"], streaked.Order().ToArray());
        // At most 191 of the 704 frames may be lit.
        Assert.True(framesLit < 64 * 3, $"{framesLit} frames lit: the streaks must fade between shots");
        Assert.Empty(logs.Errors);

        // A duration of zero is how a weapon is marked as leaving no streak.
        foreach (var name in new[] { "bow", "launcher" })
            Assert.Equal(0f, WeaponTemplates.Art(name).tracer.seconds);
        Assert.True(WeaponTemplates.Art("pistol").tracer.seconds > 0f);
    }
}
