using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Holdout.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable window (1280×720 by default) with vsync and an optional frame
/// cap; F11 and Alt+Enter switch fullscreen; Esc reaches the game; the close button ends the
/// run. Each frame draws the scene through the camera, then the screen layers, straight into the
/// window; a frame is drawn into an offscreen target only to be read back, or when the window
/// shows it at another size.
/// </summary>
public sealed class RaylibBackend : IBackend, IFrameReader
{
    readonly WindowOptions options;
    readonly FrameRenderer renderer;
    readonly InputSnapshot devices = new();
    // Asked of the library once per attached pad: the name does not change while it stays plugged in.
    string? padName;
    readonly System.Text.StringBuilder typed = new();
    readonly List<KeyboardKey> struck = new();
    readonly RaylibAudioDevice? audio;
    double lastTime;
    bool disposed;
    int windowedWidth, windowedHeight;

    // The native window lives as long as the process. Closing it and opening another in the same
    // process (tests and benchmarks do) tears down and rebuilds the OpenGL context, and with the
    // software driver a later texture upload can then call into a driver library already unloaded
    // and crash the process. So a disposed backend hides the window and the next one takes it back.
    static bool nativeWindowOpen;
    static int windowThread;
    static RaylibBackend? current;

    /// <summary>
    /// Opens the window (or shows again the one an earlier backend of this process hid); throws
    /// <see cref="NoDisplayException"/> when there is no display to open it on. One at a time, and
    /// always on the thread that opened the first: that is where its OpenGL context is current.
    /// </summary>
    public RaylibBackend(WindowOptions? options = null)
    {
        this.options = options ?? new WindowOptions();
        if (current is not null) throw new InvalidOperationException("A window is already open in this process; dispose it first.");
        if (nativeWindowOpen) ShowParkedWindow();
        else OpenNativeWindow();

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
        current = this;
    }

    public string Name => "window";

    public bool CloseRequested { get; private set; }

    /// <summary>Quads drawn in the last frame (world and screen).</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>Textures uploaded in the last frame.</summary>
    public int LastUploadCount => renderer.UploadsLastFrame;

    /// <summary>Engine textures that have a copy on the GPU now.</summary>
    internal int ResidentTextureCount => renderer.TextureCount;

    void OpenNativeWindow()
    {
        // Our own connection stays open until the window library has its own (see DisplayProbe).
        using (DisplayProbe.Hold())
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!RL.IsWindowReady()) throw new NoDisplayException();
        nativeWindowOpen = true;
        windowThread = Environment.CurrentManagedThreadId;
    }

    void ShowParkedWindow()
    {
        if (Environment.CurrentManagedThreadId != windowThread)
            throw new InvalidOperationException("The window belongs to the thread that first opened it; open it again on that thread.");
        RL.SetWindowTitle(options.Title);
        RL.SetWindowSize(options.Width, options.Height);
        if (options.VSync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        if (!options.Hidden) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // Let the window system apply the new size before the first frame reads it.
        RL.PollInputEvents();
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

        // A key pressed and let go again between two polls is not down now; only the library's
        // queue of presses still knows it was struck. The window's own keys read that queue too.
        struck.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) struck.Add((KeyboardKey)k);
        if (FullscreenKeyStruck()) ToggleFullscreen();
        ApplyRequests();
        ReportSize();

        devices.Clear();
        foreach (var (key, raylibKeys) in KeyMap.All)
            foreach (var k in raylibKeys)
                if (RL.IsKeyDown(k)) devices.Press(key);
        foreach (var k in struck)
        {
            if (!KeyMap.ByRaylib.TryGetValue(k, out var key)) continue;
            devices.MarkPressed(key);
            if (!devices.IsHeld(key)) devices.MarkReleased(key);
        }
        devices.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        devices.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        devices.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        devices.SetMouseButton(3, RL.IsMouseButtonDown(MouseButton.Side));    // the side buttons: back, forward
        devices.SetMouseButton(4, RL.IsMouseButtonDown(MouseButton.Extra));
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
        PollPad();
        Input.Advance(devices);
    }

    /// <summary>
    /// The first gamepad the window library knows, read afresh each poll so a pad plugged in or
    /// pulled out at any time is seen at once. The library names buttons by where they sit; its
    /// stick y runs down and its triggers from −1 to 1, the engine's y runs up and triggers 0 to 1.
    /// </summary>
    void PollPad()
    {
        const int pad = 0;
        if (!RL.IsGamepadAvailable(pad)) { padName = null; return; }
        devices.PadConnected = true;
        if (padName is null) padName = RL.GetGamepadName_(pad) ?? "";
        devices.PadName = padName;
        foreach (var (button, raylib) in PadButtons) devices.SetPadButton(button, RL.IsGamepadButtonDown(pad, raylib));
        devices.SetPadAxis(PadAxis.LeftX, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        devices.SetPadAxis(PadAxis.LeftY, -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        devices.SetPadAxis(PadAxis.RightX, RL.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        devices.SetPadAxis(PadAxis.RightY, -RL.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // A pad without analogue triggers reports fewer axes; its triggers then stay let go.
        int axes = RL.GetGamepadAxisCount(pad);
        if (axes > (int)GamepadAxis.LeftTrigger) devices.SetPadAxis(PadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) / 2f);
        if (axes > (int)GamepadAxis.RightTrigger) devices.SetPadAxis(PadAxis.RightTrigger, (RL.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f);
    }

    static readonly (PadButton, GamepadButton)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    /// <summary>F11, or Enter with Alt held or struck before it in the same poll (a quick chord is over by the time we look).</summary>
    bool FullscreenKeyStruck()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var k in struck)
        {
            if (k == KeyboardKey.F11) return true;
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (k == KeyboardKey.Enter && alt) return true;
        }
        return false;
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

    void ReportSize()
    {
        Screen.Report(RL.GetRenderWidth(), RL.GetRenderHeight(), RL.IsWindowFullscreen());
        Application.ReportFocus(RL.IsWindowFocused());
    }

    // The size of the frame drawn last, for reading it back.
    int drawnWidth, drawnHeight;

    public void Render()
    {
        var frame = Graphics.BuildFrame();
        int w = Screen.width, h = Screen.height;
        LastQuadCount = frame.World.Count + frame.Screen.Count;
        // Straight into the window's back buffer when the frame is the window's size; otherwise
        // (a display that scales the window) into a target of the frame's size, shown scaled.
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        bool direct = w == sw && h == sh;
        if (!direct) renderer.Draw(frame, w, h, intoTarget: true);

        RL.BeginDrawing();
        if (direct) renderer.Draw(frame, w, h, intoTarget: false);
        else
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
            var t = renderer.Target.Texture;
            // Render targets are stored bottom row first; a negative source height shows them upright.
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        RL.EndDrawing();
        drawnWidth = w;
        drawnHeight = h;
    }

    /// <summary>Whether an offscreen target has been made (only a read-back or a scaled window makes one).</summary>
    internal bool HasOffscreenTarget => renderer.Target.Id != 0;

    /// <summary>The last drawn frame, bottom row first.</summary>
    public FrameImage ReadFrame() => renderer.Read(Graphics.Frame, drawnWidth, drawnHeight);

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
        if (RL.IsWindowFullscreen()) ToggleFullscreen();
        RL.SetWindowState(ConfigFlags.HiddenWindow);
        RL.PollInputEvents();
        current = null;
    }
}
