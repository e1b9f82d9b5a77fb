/*
 * Drives a real window through the engine's backend and checks what comes out: pixels of the
 * rendered frame, texture upload counts, window size, window ownership and sound. Each test hands
 * its body to WindowThread.Run, which blocks until the body ends and rethrows a failed assertion
 * on the test's own thread. Inside, the order is fixed: open a backend, register and load a scene,
 * run frames with a GameLoop, then read the frame back and compare colours at world positions. The
 * backend is disposed when its scope closes, still on the window thread, so the next test can open
 * its own.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>
/// The base class resets the engine's static state and the scene build list before each test and
/// captures the log, so scenes registered here don't leak into the next test.
/// </summary>
public sealed class WindowTests : WindowTest
{

    /// <summary>
    /// VSync is off so that tests running hundreds of frames don't wait for the display, and audio
    /// is off because only the sound test needs it. The caller must dispose the result before
    /// opening another.
    /// </summary>
    static RaylibBackend Open(int w = 1280, int h = 720) => new(new WindowOptions { Width = w, Height = h, VSync = false, Audio = false });

    /// <summary>
    /// Samples the frame at a world position on the z = 0 plane, using the camera's own projection.
    /// In the 1280×720 test scene with orthographic size 5, one unit is 720 / 10 = 72 pixels, so
    /// (0, 4.5) lands on pixel (640, 684), counted from the bottom.
    /// </summary>
    static Color32 At(FrameImage f, Camera cam, float x, float y)
    {
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        return f.GetPixelOrClear((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y));
    }

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance, and ignores alpha. The
    /// slack absorbs rounding, such as the background's 0.1 × 255 = 25.5.
    /// </summary>
    static void Near(Color32 expected, Color32 actual, int tolerance = 12, string what = "")
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about {expected}, got {actual}");
    }

    [WindowFact]
    public void The_test_scene_draws_tint_rotation_sorting_line_cyrillic_text_and_a_hole()
    {
        WindowThread.Run(() =>
        {
            using var backend = Open();
            var scene = new TestScene();
            SceneManager.Register("Window test", scene.Build);
            SceneManager.LoadNow("Window test");
            var loop = new GameLoop(backend);
            loop.Run(3);
            var frame = backend.ReadFrame();
            // Saved before the first assertion, so a failing run still leaves a picture to look
            // at.
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "window-test-scene.png"), Png.Encode(frame.Pixels, frame.Width, frame.Height, withAlpha: false));

            Assert.Equal((1280, 720), (frame.Width, frame.Height));
            var cam = scene.Camera;
            var bg = (Color32)TestScene.Background;
            Near(bg, At(frame, cam, 0, 4.5f), what: "background");

            Near(new Color32(255, 0, 0, 255), At(frame, cam, -6, 2), what: "tinted sprite centre");
            // The sprite spans x from -6.5 to -5.5, so this point is 0.2 units outside its left
            // edge.
            Near(bg, At(frame, cam, -6.7f, 2), what: "beside the tinted sprite");

            // The square turned 45°: its centre and its tip on the x axis are green, the corner of
            // the unturned square is not.
            Near(new Color32(0, 255, 0, 255), At(frame, cam, -2, 2), what: "rotated centre");
            // Half the diagonal of a 2×2 square is about 1.41, so 1.3 is inside only when the
            // square is turned; unturned it ends at 1.
            Near(new Color32(0, 255, 0, 255), At(frame, cam, -2 + 1.3f, 2), what: "rotated tip");
            // The offsets add up to 1.8, beyond the turned square's 1.41, yet each is below 1, so
            // an unturned square would cover this point.
            Near(bg, At(frame, cam, -2 + 0.9f, 2 + 0.9f), what: "unturned corner");

            // Blue covers x 1.5 to 3.5 and y 1 to 3, yellow x 1 to 3 and y 1.5 to 3.5. This point
            // lies in both, the next one only in yellow.
            Near(new Color32(0, 0, 255, 255), At(frame, cam, 2.25f, 2.25f), what: "overlap (higher order on top)");
            Near(new Color32(255, 255, 0, 255), At(frame, cam, 1.3f, 3.3f), what: "lower sprite outside the overlap");

            Near(new Color32(255, 255, 255, 255), At(frame, cam, 0, -1), what: "line");
            // The line is 0.2 wide around y = -1, so it ends at -1.1.
            Near(bg, At(frame, cam, 0, -1.3f), what: "below the line");

            Near(new Color32(255, 0, 255, 255), At(frame, cam, 5 - 0.9f, -3 - 0.9f), what: "hole sprite corner");
            Near(bg, At(frame, cam, 5, -3), what: "hole centre shows the background");
            // 0.375 units are 12 texels at 32 per unit: past the 8-texel half width of the hole
            // texture, within the 16-texel half width of the blood texture.
            Near(new Color32(200, 0, 0, 255), At(frame, cam, 5 + 0.375f, -3), what: "blood around the hole");

            // Cyrillic text: lit pixels inside the measured box, none just outside it.
            var box = scene.Text.Box;
            int lit = 0, outside = 0;
            // The scan reaches 6 pixels past the box, while the inside test allows 1 pixel of
            // slack for edge smoothing. Text that is shifted or larger than measured therefore
            // shows up in the outside count.
            for (int y = (int)box.YMin - 6; y < (int)box.YMax + 6; y++)
                for (int x = (int)box.XMin - 6; x < (int)box.XMax + 6; x++)
                {
                    var p = frame.GetPixelOrClear(x, y);
                    bool on = p.R > 128 && p.G > 128 && p.B > 128;
                    bool inside = x >= box.XMin - 1 && x <= box.XMax + 1 && y >= box.YMin - 1 && y <= box.YMax + 1;
                    if (on && inside) lit++;
                    if (on && !inside) outside++;
                }
            Assert.True(lit > 800, $"Cyrillic text lit {lit} pixels");
            Assert.Equal(0, outside);
            // Lit pixels can't tell one glyph from another, so the font is asked for each
            // character as well.
            foreach (var ch in TestScene.CyrillicText) Assert.True(Font.Default.HasCharacter(ch), $"font lacks '{ch}'");
            Assert.Empty(logs.Errors);
        });
    }

    [WindowFact]
    public void A_painted_texture_is_uploaded_once_and_the_next_frame_shows_the_paint()
    {
        WindowThread.Run(() =>
        {
            using var backend = Open(640, 360);
            var tex = new Texture(8, 8, name: "wall");
            tex.Fill(new Color32(0, 0, 255, 255));
            Camera cam = null!;
            SceneManager.Register("Paint", _ =>
            {
                var c = new GameObject("Main Camera") { Tag = "MainCamera" };
                c.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam = c.AddComponent<Camera>();
                var r = new GameObject("wall").AddComponent<SpriteRenderer>();
                r.Sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 2f);   // 4×4 units
            });
            SceneManager.LoadNow("Paint");
            var loop = new GameLoop(backend);
            loop.Run(2);
            // The texture went up in an earlier frame; an unchanged texture must not be sent
            // again.
            Assert.Equal(0, backend.LastUploadCount);
            Near(new Color32(0, 0, 255, 255), At(backend.ReadFrame(), cam, -1.5f, -1.5f), what: "before painting");

            // Paint the lower-left pixel (0.5 × 0.5 units) red, as damage painting does.
            tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
            // Two separate writes before one frame must still cost a single upload.
            tex.SetPixel32(1, 0, new Color32(255, 0, 0, 255));
            Assert.True(tex.IsDirty);
            loop.Frame();
            Assert.Equal(1, backend.LastUploadCount);
            Assert.False(tex.IsDirty);
            var f = backend.ReadFrame();
            // At 2 pixels per unit the sprite spans -2 to 2 and a texel is 0.5 wide, so -1.75 is
            // the centre of texel (0, 0). The top-left check below would find red if rows were
            // flipped.
            Near(new Color32(255, 0, 0, 255), At(f, cam, -1.75f, -1.75f), what: "painted pixel (origin bottom-left)");
            Near(new Color32(0, 0, 255, 255), At(f, cam, -1.75f, 1.75f), what: "top-left pixel untouched");
            loop.Frame();
            Assert.Equal(0, backend.LastUploadCount);
        });
    }

    [WindowFact]
    public void A_texture_long_unseen_leaves_the_gpu_and_comes_back_with_the_paint_it_got_meanwhile()
    {
        WindowThread.Run(() =>
        {
            using var backend = Open(320, 180);
            var tex = new Texture(4, 4, name: "stain") { FilterMode = FilterMode.Point };
            tex.Fill(new Color32(0, 255, 0, 255));
            Camera cam = null!;
            SpriteRenderer shown = null!;
            SceneManager.Register("Evict", _ =>
            {
                var c = new GameObject("Main Camera") { Tag = "MainCamera" };
                c.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam = c.AddComponent<Camera>();
                shown = new GameObject("stain").AddComponent<SpriteRenderer>();
                shown.Sprite = Sprite.Create(tex, 1f);   // 4×4 units
            });
            SceneManager.LoadNow("Evict");
            var loop = new GameLoop(backend);
            loop.Run(2);
            int resident = backend.ResidentTextureCount;

            shown.Enabled = false;
            // Enough undrawn frames for the backend to drop the texture; the count must fall by
            // exactly this one.
            loop.Run(800);
            Assert.Equal(resident - 1, backend.ResidentTextureCount);
            // Painted while it has no GPU copy: the paint must not be lost, nor uploaded twice.
            tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
            loop.Frame();
            Assert.True(tex.IsDirty, "nothing drew the texture, so nothing should have uploaded it");
            shown.Enabled = true;
            loop.Frame();
            Assert.Equal(1, backend.LastUploadCount);
            Assert.False(tex.IsDirty);
            var f = backend.ReadFrame();
            Near(new Color32(255, 0, 0, 255), At(f, cam, -1.5f, -1.5f), what: "the paint made while evicted");
            Near(new Color32(0, 255, 0, 255), At(f, cam, 1.5f, 1.5f), what: "the rest of the texture");
            loop.Frame();
            Assert.Equal(0, backend.LastUploadCount);
        });
    }

    [WindowFact]
    public void A_resized_window_reports_its_size_and_the_camera_follows_it()
    {
        WindowThread.Run(() =>
        {
            using var backend = Open(640, 360);
            Camera cam = null!;
            SceneManager.Register("Resize", _ =>
            {
                cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
                cam.OrthographicSize = 3;
            });
            SceneManager.LoadNow("Resize");
            var loop = new GameLoop(backend);
            loop.Run(1);
            Assert.Equal((640, 360), (Screen.width, Screen.height));
            Screen.SetResolution(800, 600);
            // The window system applies a resize asynchronously, so frames run with pauses until
            // the new width is seen, at most 30 times. On a timeout the size assertion below
            // fails.
            for (int i = 0; i < 30 && Screen.width != 800; i++) { loop.Frame(); Thread.Sleep(10); }
            loop.Frame();
            Assert.Equal((800, 600), (Screen.width, Screen.height));
            Assert.Equal(800f / 600f, cam.Aspect, 4);
            var f = backend.ReadFrame();
            Assert.Equal((800, 600), (f.Width, f.Height));
            var world = cam.ScreenToWorldPoint(new Vector3(800, 600, 0));
            // The top-right corner is at half the view: height 3, width 3 × 800 / 600 = 4.
            Assert.Equal(4f, world.X, 3);
            Assert.Equal(3f, world.Y, 3);
        });
    }

    [WindowFact]
    public void The_process_keeps_one_window_taken_back_by_the_next_backend_on_the_same_thread()
    {
        WindowThread.Run(() =>
        {
            using (var first = Open(640, 360))
            {
                // A second backend is refused while the first is alive, and the refusal must leave
                // the first able to run a frame.
                Assert.Throws<InvalidOperationException>(() => Open(320, 180));
                new GameLoop(first).Run(1);
            }
            using var again = Open(320, 180);
            SceneManager.Register("Again", _ => { });
            SceneManager.LoadNow("Again");
            new GameLoop(again).Run(2);
            Assert.Equal((320, 180), (again.ReadFrame().Width, again.ReadFrame().Height));
        });
        // This runs on the test runner's thread after the last backend was disposed, so only the
        // thread can be the cause. The message is checked because the refusal above throws the
        // same exception type.
        var elsewhere = Assert.Throws<InvalidOperationException>(() => Open(320, 180));
        Assert.Contains("thread that first opened it", elsewhere.Message, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Sound_goes_to_the_audio_device_or_the_game_says_once_that_it_runs_silently()
    {
        WindowThread.Run(() =>
        {
            // Two backends in turn, because the silent-mode warning must appear once per process
            // state, not once per backend.
            for (int run = 0; run < 2; run++)
            {
                using var backend = new RaylibBackend(new WindowOptions { Width = 320, Height = 180, VSync = false, Audio = true });
                SceneManager.Register("Sound" + run, _ => { });
                SceneManager.LoadNow("Sound" + run);
                var clip = AudioClip.Create("beep", 4000, 1, 8000);
                var samples = new float[4000];
                for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.3f) * 0.2f;
                clip.SetData(samples, 0);
                var source = new GameObject("speaker").AddComponent<AudioSource>();
                source.PlayOneShot(clip);
                new GameLoop(backend).Run(3);
                // The clip lasts 4000 / 8000 = 0.5 seconds, far longer than three frames without
                // VSync, and it must count as playing even without a device.
                Assert.True(source.IsPlaying);
            }
            bool silent = logs.Warnings.Any(w => w == "No audio device: the game runs silently.");
            // The looser match also catches a repeated or differently worded warning; with a
            // working device none is allowed.
            Assert.Equal(silent ? 1 : 0, logs.Warnings.Count(w => w.Contains("audio device")));
            Assert.Empty(logs.Errors);
        });
    }
}
