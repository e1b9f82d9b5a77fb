/*
 * Drives a real window with xdotool and checks that pointer, buttons and typed text arrive in
 * Input as the game expects. Each test opens a backend, loads a scene and finds the window's id,
 * then alternates between sending an event and running frames until the game reports it. That
 * waiting is needed because xdotool runs as a separate process and the event may take some frames
 * to arrive. Positions are sent in window pixels counted from the top and read back as screen
 * points counted from the bottom.
 */
using System.Diagnostics;
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>Real pointer moves, key strokes and typing on the virtual display, through xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerAndScreenTests : IDisposable
{
    /// <summary>
    /// Static state outlives a test object, so it is reset both here and in Dispose. Clearing the
    /// build list drops scenes that an earlier test registered.
    /// </summary>
    public PointerAndScreenTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
    }

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// Runs xdotool once and fails the test when it reports an error. Each argument is handed over
    /// whole, with no shell in between, so text with spaces or quotes needs no escaping.
    /// </summary>
    static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // xdotool reads the text it types in the locale's encoding; without one it cannot type Cyrillic.
        start.Environment["LC_ALL"] = "C.UTF-8";
        using var p = Process.Start(start)!;
        // Read to the end before waiting, as a child that fills the error pipe would otherwise
        // block and never exit.
        string err = p.StandardError.ReadToEnd();
        // The order matters: ExitCode may be read only once the process has ended, so a timeout
        // stops the condition before it gets there.
        Assert.True(p.WaitForExit(5000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {err}");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false after about three seconds.</summary>
    static bool FramesUntil(GameLoop loop, Func<bool> done) => WindowDriving.FramesUntil(loop, done, frames: 300, pauseMs: 10);

    /// <summary>
    /// Loads a scene that holds only a camera, under the window's title as its name. The title must
    /// be the one the backend was created with, because the window is looked up by it after two
    /// frames have run.
    /// </summary>
    static (GameLoop Loop, Camera Camera, ulong Window) Open(RaylibBackend backend, string title)
    {
        Camera cam = null!;
        SceneManager.Register(title, _ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam = go.AddComponent<Camera>();
        });
        SceneManager.LoadNow(title);
        var loop = new GameLoop(backend);
        loop.Run(2);
        return (loop, cam, SpriteDrawingTests.WindowId(title));
    }

    /// <summary>Moves the pointer to window pixel (x, y), counted from the top-left as X does, and waits for the game to see it.</summary>
    static void PointAt(GameLoop loop, ulong window, int x, int y, string where)
    {
        Xdotool("mousemove", "--window", window.ToString(System.Globalization.CultureInfo.InvariantCulture),
            x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Flips y with the current height: window pixel (639, 359) in a 360-pixel-high window must
        // read as (639, 1). The height is taken when this is called, so a change of size has to be
        // finished before pointing.
        var expected = new Vector3(x, Screen.height - y, 0);
        Assert.True(FramesUntil(loop, () => Input.mousePosition == expected),
            $"{where}: the pointer at window pixel ({x}, {y}) reads {Input.mousePosition}, not {expected} (screen {Screen.width}×{Screen.height})");
    }

    /// <summary>
    /// Goes through window, resized window and fullscreen with one backend, and points again after
    /// most changes, so a mapping that keeps the old size is caught. F11 goes in and Alt+Enter
    /// comes out, then the other way round, which shows that the two keys share one state.
    /// </summary>
    [WindowFact]
    public void The_pointer_maps_to_screen_and_world_at_several_window_sizes_and_in_fullscreen_switched_by_F11_and_Alt_Enter()
    {
        WindowThread.Run(() =>
        {
            const string title = "Holdout pointer test";
            using var backend = new RaylibBackend(new WindowOptions { Width = 640, Height = 360, Title = title, VSync = false, Audio = false });
            var (loop, cam, window) = Open(backend, title);

            PointAt(loop, window, 100, 50, "640×360");
            PointAt(loop, window, 639, 359, "640×360, lower-right pixel");
            // The world under the pointer: the camera shows 10 units of height centred on the origin.
            var world = cam.ScreenToWorldPoint(Input.mousePosition);
            // 360 pixels over 10 units make 36 pixels a unit. The pointer reads (639, 1), so x is
            // (639 - 320) / 36 = 8.861 and y is 1 / 36 - 5 = -4.972.
            Assert.Equal(639f / 36f - 320f / 36f, world.X, 3);
            Assert.Equal(1f / 36f - 5f, world.Y, 3);

            Screen.SetResolution(1000, 500);
            Assert.True(FramesUntil(loop, () => Screen.width == 1000 && Screen.height == 500), $"the window stayed {Screen.width}×{Screen.height}");
            PointAt(loop, window, 900, 450, "1000×500");

            Xdotool("key", "F11");
            // Waits for the flag and the size together, since the pointer checks below need the
            // final size. It takes a display wider than 1000 pixels, or the condition is never
            // met.
            Assert.True(FramesUntil(loop, () => Screen.fullScreen && Screen.width > 1000), $"F11: fullscreen {Screen.fullScreen} at {Screen.width}×{Screen.height}");
            int fullWidth = Screen.width, fullHeight = Screen.height;
            // The frame read back must have grown with the screen and not have stayed at the
            // window's 1000×500.
            Assert.Equal((fullWidth, fullHeight), (backend.ReadFrame().Width, backend.ReadFrame().Height));
            PointAt(loop, window, fullWidth - 20, 30, "fullscreen");
            PointAt(loop, window, 5, fullHeight - 5, "fullscreen, lower left");

            Xdotool("key", "alt+Return");
            // Leaving fullscreen has to bring back the size set before it, not the 640×360 the
            // window was opened with.
            Assert.True(FramesUntil(loop, () => !Screen.fullScreen && Screen.width == 1000 && Screen.height == 500),
                $"Alt+Enter: fullscreen {Screen.fullScreen} at {Screen.width}×{Screen.height}");
            PointAt(loop, window, 10, 10, "back to 1000×500");

            Xdotool("key", "alt+Return");
            Assert.True(FramesUntil(loop, () => Screen.fullScreen), "Alt+Enter into fullscreen");
            Xdotool("key", "F11");
            Assert.True(FramesUntil(loop, () => !Screen.fullScreen && Screen.width == 1000), $"F11 out: {Screen.width}×{Screen.height}");
            Assert.False(backend.CloseRequested);
        });
    }

    /// <summary>
    /// Pairs window sizes with the last, the default and the first step of the interface scale, so
    /// layout, drawing and clicks are tested at both ends of the range.
    /// </summary>
    public static TheoryData<int, int, int> SizesAndUiSteps => new()
    {
        { 900, 500, UiScale.Steps.Length - 1 },
        { 1280, 720, UiScale.DefaultStep },
        { 640, 480, 0 },
    };

    /// <summary>
    /// Checks one rectangle in three ways: by the layout's numbers, by the colour on the frame and
    /// by a real click. If drawing and hit testing used different scales, the layout could be right
    /// and one of the other two would still fail.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(SizesAndUiSteps))]
    public void A_button_in_a_corner_is_drawn_where_the_ui_lays_it_out_and_a_real_click_there_presses_it(int width, int height, int uiStep)
    {
        WindowThread.Run(() =>
        {
            string title = $"Holdout ui test {width}x{height}";
            using var backend = new RaylibBackend(new WindowOptions { Width = width, Height = height, Title = title, VSync = false, Audio = false });
            // Set before the scene builds its canvas, so the layout is made at this step from the
            // start.
            UiScale.Step = uiStep;
            int clicks = 0;
            Button button = null!;
            SceneManager.Register(title, _ =>
            {
                var canvas = DefaultControls.CreateCanvas("Canvas");
                button = DefaultControls.CreateButton(canvas.Transform, "Go", 200, 60);
                var rt = button.GetComponent<RectTransform>()!;
                // With anchors and pivot all at the upper-right corner, the offset of -20 is the
                // gap to the window's edges. At a scale of 1 in a 1280×720 window the button spans
                // x 1060 to 1260 and y 640 to 700.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
                rt.AnchoredPosition = new Vector2(-20, -20);
                button.OnClick.AddListener(() => clicks++);
                // Plain magenta, to find it on the frame.
                var image = button.GetComponent<Image>()!;
                image.Sprite = null;
                image.Color = new Color(1, 0, 1, 1);
            });
            SceneManager.LoadNow(title);
            var loop = new GameLoop(backend);
            loop.Run(3);
            ulong window = SpriteDrawingTests.WindowId(title);

            // The laid-out rectangle holds the button's own colour on the frame; just outside it, the background.
            var r = button.GetComponent<RectTransform>()!.ScreenRect;
            float scale = Canvas.RootOf(button.Transform)!.ScaleFactor;
            Assert.Equal(200 * scale, r.Width, 2);
            Assert.Equal(width - 20 * scale, r.XMax, 2);
            Assert.Equal(height - 20 * scale, r.YMax, 2);
            var frame = backend.ReadFrame();
            // The two samples lie only a few pixels either side of the lower-left corner, so a
            // rectangle drawn slightly off is noticed. The checks compare red and blue with green
            // instead of asking for exact magenta, so a tint on the button does not break them.
            var inside = frame.GetPixelOrClear((int)(r.XMin + 6), (int)(r.YMin + 4));
            var outside = frame.GetPixelOrClear((int)(r.XMin - 4), (int)(r.YMin - 4));
            Assert.True(inside.R > inside.G + 40 && inside.B > inside.G + 40, $"inside the button's rectangle: {inside}");
            Assert.False(outside.R > outside.G + 40 && outside.B > outside.G + 40, $"outside the button's rectangle: {outside}");

            // A click in the lower-left part of the button (window pixels count down from the top).
            int x = (int)(r.XMin + 10), y = height - (int)(r.YMin + 8);
            PointAt(loop, window, x, y, "over the button");
            Xdotool("mousedown", "1");
            // The press has to be seen before the release is sent; otherwise both could fall into
            // the same frame.
            Assert.True(FramesUntil(loop, () => Input.GetMouseButton(0)), "the button never went down");
            Xdotool("mouseup", "1");
            Assert.True(FramesUntil(loop, () => clicks == 1), $"the click did not press the button at {Input.mousePosition} (its rectangle {r})");
            // Same height, but 10 pixels left of the edge. This press must not count, and the
            // three frames after its release give a late click time to show before the total is
            // checked.
            PointAt(loop, window, (int)(r.XMin - 10), y, "beside the button");
            Xdotool("mousedown", "1");
            Assert.True(FramesUntil(loop, () => Input.GetMouseButton(0)), "the button never went down");
            Xdotool("mouseup", "1");
            Assert.True(FramesUntil(loop, () => !Input.GetMouseButton(0)), "the button never came up");
            loop.Run(3);
            Assert.Equal(1, clicks);
        });
    }

    [WindowFact]
    public void Buttons_and_typed_text_with_Cyrillic_letters_reach_the_game()
    {
        WindowThread.Run(() =>
        {
            const string title = "Holdout typing test";
            using var backend = new RaylibBackend(new WindowOptions { Width = 640, Height = 360, Title = title, VSync = false, Audio = false });
            var (loop, _, window) = Open(backend, title);
            PointAt(loop, window, 200, 100, "before pressing");

            Xdotool("mousedown", "1");
            Assert.True(FramesUntil(loop, () => Input.GetMouseButton(0)), "the left button never went down");
            Xdotool("mousemove", "--window", window.ToString(System.Globalization.CultureInfo.InvariantCulture), "260", "140");
            // Window row 140 in a 360-pixel-high window reads as 360 - 140 = 220. The button must
            // still be held after the move, which is what makes it a drag.
            Assert.True(FramesUntil(loop, () => Input.mousePosition == new Vector3(260, 220, 0)), $"dragged to {Input.mousePosition}");
            Assert.True(Input.GetMouseButton(0));
            Xdotool("mouseup", "1");
            Assert.True(FramesUntil(loop, () => !Input.GetMouseButton(0)), "the left button never came up");

            const string text = "Hi Ёж, привет!";
            var typed = new System.Text.StringBuilder();
            XScreen.WithKeysFor(text, () =>
            {
                Xdotool("type", "--delay", "30", text);
                // Each call adds the characters of the current frame, so the condition must be
                // asked once a frame; asking twice would double letters. A lost, doubled or
                // swapped letter means the text never matches, and the wait runs out.
                Assert.True(FramesUntil(loop, () => typed.Append(Input.inputString).ToString() == text), $"typed '{typed}'");
            });
        });
    }
}
