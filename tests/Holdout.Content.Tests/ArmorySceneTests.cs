using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArmorySceneCollection
{
    public const string Name = "Armory scene";
}

/// <summary>The armory's opening played headless with the real art: shots, cases, reloads and the laser.</summary>
[Collection(ArmorySceneCollection.Name)]
public sealed class ArmorySceneTests : IDisposable
{
    readonly LogCapture logs;
    readonly GameLoop loop;

    public ArmorySceneTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.Register(ArmoryScene.Name, ArmoryScene.Build);
        SceneManager.LoadNow(ArmoryScene.Name);
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
    }

    static List<GameObject> Named(string name) => World.FindObjectsOfType<WeaponShell>(includeInactive: true)
        .Select(s => s.GameObject).Where(g => g.Name == name).ToList();

    [Fact]
    public void The_opening_fires_reloads_and_throws_out_cases_and_magazines_of_every_weapon()
    {
        var hands = World.FindObjectOfType<ArmoryHands>()!;
        var (pistol, shotgun, rifle) = (hands.weapons[0], hands.weapons[1], hands.weapons[2]);
        Assert.Equal(WeaponTemplates.Art("pistol").cases.pool, Named("Pistol.case.pistol").Count);   // the pool the table asks for

        var shotgunSteps = new List<string>();
        var laserEnds = new List<float>();
        bool flashSeen = false, magazineOut = false;
        for (int frame = 0; frame < 64 * 11; frame++)
        {
            loop.Frame();
            var weapon = hands.Current;
            if (weapon == shotgun && shotgun.reload)
            {
                var a = shotgun.animator!;
                if (a.position == 0f || shotgunSteps.Count == 0 || shotgunSteps[^1] != a.currentAnimation.name) shotgunSteps.Add(a.currentAnimation.name);
            }
            if (weapon == rifle && rifle.laser!.Enabled) laserEnds.Add(rifle.laser.GetPosition(1).X);
            flashSeen |= weapon.shotAnimations[0].fire!.render!.Sprite is not null;
            magazineOut |= Named("Rifle.mag.rifle").Any(g => g.ActiveSelf);
        }

        Assert.Equal(2, Named("Pistol.case.pistol").Count(g => g.ActiveSelf));   // two pistol shots, a case each at the shot
        Assert.Equal(Math.Min(3, WeaponTemplates.Art("shotgun").cases.pool), Named("Shotgun.shell.shotgun").Count(g => g.ActiveSelf)); // three pumps
        Assert.True(Named("Rifle.case.rifle").Count(g => g.ActiveSelf) >= 6);
        Assert.True(magazineOut);
        Assert.True(flashSeen);

        // Three fired: lift with a shell, the others one by one, then the pump; every weapon full
        // after its reload, the pistol two short.
        var shotgunLine = shotgun.GetWeapon()!;
        Assert.Equal(["reload.start", .. Enumerable.Repeat("reload.shell", (int)Math.Ceiling(3.0 / shotgun.addBullets) - 1), "reload.end"], shotgunSteps);
        Assert.Equal(shotgunLine.magazineMax, shotgunLine.magazine);
        Assert.Equal(rifle.GetWeapon()!.magazineMax, rifle.GetWeapon()!.magazine);
        Assert.Equal(pistol.GetWeapon()!.magazineMax - 2, pistol.GetWeapon()!.magazine);

        // The laser stops at the crate's near face, well short of its 30 units.
        Assert.NotEmpty(laserEnds);
        Assert.All(laserEnds, x => Assert.InRange(x, 1f, 5f));
        Assert.Empty(logs.Errors);
        Assert.Empty(logs.Warnings);
    }
}
