using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Holdout.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable window (1280×720 by default) with vsync and an optional frame
/// cap; F11 and Alt+Enter switch fullscreen; Esc reaches the game; the close button ends the
/// run. Each frame draws the scene through the camera, then the screen layers, into an offscreen
/// target that is shown and can be read back.
/// </summary>
public sealed class RaylibBackend : IBackend, IFrameReader
{
    readonly WindowOptions options;
    readonly FrameRenderer renderer;
    readonly InputSnapshot devices = new();
    readonly System.Text.StringBuilder typed = new();
    readonly RaylibAudioDevice? audio;
    double lastTime;
    bool disposed;
    int windowedWidth, windowedHeight;

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> when there is no display to open it on.</summary>
    public RaylibBackend(WindowOptions? options = null)
    {
        this.options = options ?? new WindowOptions();
        if (!DisplayAvailable()) throw new NoDisplayException();

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        if (this.options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        if (!RL.IsWindowReady()) throw new NoDisplayException();

        // Esc is the game's back key (pause), not a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(0, this.options.FrameCap));
        RL.SetWindowMinSize(320, 180);
        windowedWidth = this.options.Width;
        windowedHeight = this.options.Height;
        if (this.options.Fullscreen) ToggleFullscreen();

        renderer = new FrameRenderer();
        Screen.HasWindow = true;
        ReportSize();
        Graphics.FrameReader = this;

        if (this.options.Audio)
        {
            audio = RaylibAudioDevice.TryOpen();
            if (audio is not null) AudioSystem.Device = audio;
        }
        lastTime = RL.GetTime();
    }

    public string Name => "window";

    public bool CloseRequested { get; private set; }

    /// <summary>Quads drawn in the last frame (world and screen).</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>Textures uploaded in the last frame.</summary>
    public int LastUploadCount => renderer.UploadsLastFrame;

    static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public float NextFrameDelta()
    {
        double now = RL.GetTime();
        float dt = (float)(now - lastTime);
        lastTime = now;
        return dt;
    }

    public void PollInput()
    {
        if (RL.WindowShouldClose()) CloseRequested = true;

        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        ApplyRequests();
        ReportSize();

        devices.Clear();
        foreach (var (key, raylibKeys) in KeyMap.All)
            foreach (var k in raylibKeys)
                if (RL.IsKeyDown(k)) devices.Press(key);
        devices.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        devices.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        devices.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        var m = RL.GetMousePosition();
        var scale = MouseScale();
        // Window coordinates run down from the top; the engine's run up from the bottom.
        devices.MousePosition = new Vector2(m.X * scale.X, Screen.height - m.Y * scale.Y);
        devices.MousePresent = RL.IsCursorOnScreen();
        devices.ScrollDelta = RL.GetMouseWheelMoveV();
        typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        devices.TypedText = typed.Length == 0 ? "" : typed.ToString();
        Input.Advance(devices);
    }

    Vector2 MouseScale()
    {
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        return sw > 0 && sh > 0 ? new Vector2((float)Screen.width / sw, (float)Screen.height / sh) : Vector2.One;
    }

    void ApplyRequests()
    {
        if (Screen.FullScreenRequest is bool full)
        {
            Screen.FullScreenRequest = null;
            if (full != RL.IsWindowFullscreen()) ToggleFullscreen();
        }
        if (Screen.ResolutionRequest is var (w, h))
        {
            Screen.ResolutionRequest = null;
            if (!RL.IsWindowFullscreen()) RL.SetWindowSize(w, h);
        }
    }

    void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            windowedWidth = RL.GetScreenWidth();
            windowedHeight = RL.GetScreenHeight();
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(windowedWidth, windowedHeight);
        }
    }

    void ReportSize() => Screen.Report(RL.GetRenderWidth(), RL.GetRenderHeight(), RL.IsWindowFullscreen());

    public void Render()
    {
        var frame = Graphics.BuildFrame();
        int w = Screen.width, h = Screen.height;
        LastQuadCount = frame.World.Count + frame.Screen.Count;
        renderer.Draw(frame, w, h);

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var t = renderer.Target.Texture;
        // Render targets are stored bottom row first; a negative source height shows them upright.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndDrawing();
    }

    /// <summary>The last drawn frame, bottom row first.</summary>
    public FrameImage ReadFrame() => renderer.Read();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(Graphics.FrameReader, this)) Graphics.FrameReader = null;
        if (audio is not null)
        {
            if (ReferenceEquals(AudioSystem.Device, audio)) AudioSystem.Device = null!;
            audio.Dispose();
        }
        renderer.Dispose();
        Screen.HasWindow = false;
        RL.CloseWindow();
    }
}
