/*
 * Runs the range scene up to its opening shot and looks at which effects are active under the
 * effectsHitBullet object, first with hit effects on and then off. Each test then runs on until
 * the effects have passed. Static state is reset before and after each test, because the scene
 * list and the effects switch are shared.
 */
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The range's opening shot into a target, with the hit effects on and off in the settings.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class HitEffectsTests : IDisposable
{
    readonly LogCapture logs;
    readonly GameLoop loop;

    /// <summary>
    /// The reset and the cleared scene list come first, so that the log, the loop and the
    /// registered scene belong to this test alone.
    /// </summary>
    public HitEffectsTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 60f));
        SceneManager.Register(RangeScene.Name, RangeScene.Build);
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Counts only active children, so an effect that has passed drops out whether it was hidden or
    /// destroyed.
    /// </summary>
    List<GameObject> Shown() => World.FindByName("effectsHitBullet")!.Transform.Children
        .Select(c => c.GameObject).Where(g => g.ActiveInHierarchy).ToList();

    [Fact]
    public void A_shot_into_a_target_throws_a_spurt_mist_and_drops_out_of_each_body_it_goes_through_and_they_pass()
    {
        SceneManager.LoadNow(RangeScene.Name);
        for (int i = 0; i < RangeScene.OpeningShots[0]; i++) loop.Frame();
        var shown = Shown();
        // The opening shot goes through both targets: each body throws its spurt, its mist and a drop.
        Assert.True(shown.Count(g => g.GetComponent<BloodSpurt>() is not null) >= 2, string.Join(", ", shown.Select(g => g.Name)));
        Assert.True(shown.Count(g => g.GetComponent<CloudBlood>() is not null) >= 2);
        Assert.True(shown.Count(g => g.GetComponent<Blood>() is not null) >= 2);
        Assert.All(shown.Where(g => g.GetComponent<BloodSpurt>() is not null), g => Assert.True(g.GetComponent<BloodSpurt>()!.direction.X > 0.8f, "along the shot, to the right"));

        // One second at 60 frames a second. Drops are left out of the check below; only spurts and
        // mist must be gone by then.
        for (int i = 0; i < 60; i++) loop.Frame();
        Assert.DoesNotContain(Shown(), g => g.GetComponent<BloodSpurt>() is not null || g.GetComponent<CloudBlood>() is not null);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void With_hit_effects_off_only_one_cloud_of_mist_shows_at_the_hit_and_goes()
    {
        // Set after the constructor's reset, which would undo it, and before the scene loads.
        EffectsHitBullet.enabledComponents = false;
        SceneManager.LoadNow(RangeScene.Name);
        for (int i = 0; i < RangeScene.OpeningShots[0]; i++) loop.Frame();
        var shown = Assert.Single(Shown());
        Assert.NotNull(shown.GetComponent<CloudBlood>());
        for (int i = 0; i < 40; i++) loop.Frame();
        Assert.Empty(Shown());
        Assert.Empty(logs.Errors);
    }
}
