/*
 * Loads each aiming scene, moves the fed mouse and compares the crosshair with the camera's own
 * conversion from screen to world. The steps build on each other: hidden before the mouse moves,
 * shown at three points, hidden in a pause, and hidden again with the pointer outside. A frame is
 * stepped after each change, because the crosshair reacts only then.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The crosshair in the aiming scenes: under the mouse once it moves, gone while paused.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class CrosshairTests : IDisposable
{
    readonly LogCapture logs;

    public CrosshairTests()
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

    [Theory]
    [InlineData(RangeScene.Name)]
    [InlineData(ArmoryScene.Name)]
    public void The_crosshair_follows_the_mouse_and_hides_in_a_pause(string scene)
    {
        SceneManager.Register(scene, scene == RangeScene.Name ? RangeScene.Build : ArmoryScene.Build);
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.LoadNow(scene);
        loop.Frame();
        var crosshair = Assert.Single(World.FindObjectsOfType<Crosshair>());
        Assert.False(crosshair.render!.IsVisible);   // the opening aims on its own

        foreach (var (x, y) in new[] { (640f, 360f), (100f, 600f), (1200f, 40f) })
        {
            Input.Feed.MousePosition = new Vector2(x, y);
            loop.Frame();
            Assert.True(crosshair.render.IsVisible);
            // The expected point comes from the camera after the frame has run, so it uses the
            // same view the crosshair was placed in.
            var expected = Camera.main!.ScreenToWorldPoint(new Vector3(x, y, 0f));
            Assert.Equal(expected.X, crosshair.Transform.Position.X, 3);
            Assert.Equal(expected.Y, crosshair.Transform.Position.Y, 3);
        }
        // As big on screen as the sheet draws it for 1080 lines, scaled to the window's height.
        float pixels = crosshair.render.Sprite!.Rect.Height / crosshair.render.Sprite.PixelsPerUnit
            * crosshair.Transform.LocalScale.Y * Screen.height / (2f * Camera.main!.OrthographicSize);
        // World height times pixels per world unit gives the size on screen. A sprite 54 pixels
        // high, in a window 720 lines high, should come out at 54 * 720 / 1080 = 36 pixels.
        Assert.Equal(crosshair.render.Sprite.Rect.Height * Screen.height / 1080f, pixels, 1);

        Time.timeScale = 0f;
        loop.Frame();
        Assert.False(crosshair.render.IsVisible);
        Time.timeScale = 1f;
        // Time runs again by now, so only the pointer's position, left of the window at x = -5,
        // can hide the crosshair.
        Input.Feed.MousePosition = new Vector2(-5f, 300f);   // outside the window
        loop.Frame();
        Assert.False(crosshair.render.IsVisible);
        Assert.Empty(logs.Errors);
    }
}
