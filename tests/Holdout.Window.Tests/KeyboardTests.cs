using System.Diagnostics;
using Holdout.Engine;
using Holdout.Engine.Raylib;

using static Holdout.Window.Tests.WindowDriving;

namespace Holdout.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class KeyboardTests : IDisposable
{
    public KeyboardTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
    }

    public void Dispose() => StaticState.ResetAll();

    [WindowFact]
    public void Escape_pressed_on_the_window_reaches_the_game_and_does_not_close_it()
    {
        WindowThread.Run(() =>
        {
            const string title = "Holdout keyboard test";
            using var backend = new RaylibBackend(new WindowOptions { Width = 640, Height = 360, Title = title, VSync = false, Audio = false });
            SceneManager.Register("Empty", _ => { });
            SceneManager.LoadNow("Empty");
            var loop = new GameLoop(backend);
            loop.Run(2);

            // The virtual display has no window manager: keys go to the window under the pointer.
            Assert.True(Xdotool($"search --name \"{title}\" mousemove --window %1 100 100"), "xdotool is needed to press keys on the virtual display");
            bool down = false, up = false;
            Assert.True(Xdotool("keydown Escape"));
            Assert.True(FramesUntil(loop, () => down |= Input.GetKeyDown(KeyCode.Escape)), "Esc never arrived");
            Assert.True(Input.GetKey(KeyCode.Escape));
            Assert.True(Xdotool("keyup Escape"));
            Assert.True(FramesUntil(loop, () => up |= Input.GetKeyUp(KeyCode.Escape)), "Esc release never arrived");
            loop.Run(5);

            // A tap that goes down and up between two frames still reads as pressed and released.
            // The window library takes in the events at the end of a frame, so both reach it in the
            // next frame's poll and the frame after that reads them.
            Assert.True(Xdotool("key Escape"));
            Thread.Sleep(200);
            bool tapped = false;
            for (int i = 0; i < 3 && !tapped; i++)
            {
                loop.Frame();
                tapped = Input.GetKeyDown(KeyCode.Escape);
            }
            Assert.True(tapped, "a tap between two frames was lost");
            Assert.True(Input.GetKeyUp(KeyCode.Escape));
            Assert.False(Input.GetKey(KeyCode.Escape));
            loop.Run(5);
            Assert.False(backend.CloseRequested);
            Assert.False(Application.QuitRequested);
        });
    }
}
