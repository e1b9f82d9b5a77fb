/*
 * Rebinds an action on the bindings screen by typing on a real window, then checks which key
 * triggers it. One test goes through the whole path: it defines the starting keys, opens the
 * screen, lets the panel take the next key and then holds the old and the new key in turn. The
 * constructor and Dispose give it clean static state and a data folder of its own.
 */
using System.Diagnostics;
using Holdout.Content;
using Holdout.Engine;
using Holdout.Engine.Raylib;

using static Holdout.Window.Tests.WindowDriving;

namespace Holdout.Window.Tests;

/// <summary>Keys typed on the real window after a rebinding made on the rebinding screen with the real keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class RebindingWindowTests : IDisposable
{
    /// <summary>
    /// Process id and GUID make the name unique, so test runs side by side do not share a folder.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-rebind-window-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public RebindingWindowTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        // Points persistent data at the test's own folder, so what is saved through it stays out
        // of the real one.
        PersistentData.Folder = data;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        // A folder that is still in use must not fail a test that passed, so an IOException is
        // ignored; other exceptions still come through.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void After_rebinding_kick_to_K_the_K_key_kicks_and_W_no_longer_does()
    {
        WindowThread.Run(() =>
        {
            const string title = "Holdout rebinding test";
            using var backend = new RaylibBackend(new WindowOptions { Width = 800, Height = 700, Title = title, VSync = false, Audio = false });
            // W sits in slot 0 and the pad button in slot 1. The rebinding below asks for slot 0,
            // so W is the binding that has to go.
            InputActions.Define(GameActions.Kick, [InputBinding.Key(KeyCode.W), InputBinding.Pad(PadButton.South)]);
            GameActions.Declare();
            SceneManager.Register("Bindings", _ => BindingsScreen.Open(DefaultControls.CreateCanvas("Menu").Transform));
            SceneManager.LoadNow("Bindings");
            var panel = World.FindObjectOfType<BindingsPanel>();
            Assert.NotNull(panel);
            var loop = new GameLoop(backend);
            loop.Run(2);
            Assert.True(Xdotool($"search --name \"{title}\" mousemove --window %1 5 5"), "xdotool is needed to press keys on the virtual display");

            // The screen waits for the kick's first key; K typed on the window binds it.
            panel.Wait(GameActions.Kick, 0);
            loop.Run(2);
            Assert.True(Xdotool("key k"));
            Assert.True(FramesUntil(loop, () => !panel.IsWaiting), "the screen never heard K");
            Assert.Equal(InputBinding.Key(KeyCode.K), InputActions.BindingsOf(GameActions.Kick)[0]);
            loop.Run(5);

            bool kicked = false, seenW = false;
            Assert.True(Xdotool("keydown w"));
            // The kick is sampled before the check for W, so the very frame in which W arrives
            // counts too. Waiting for W itself proves that the key reached the game; without that,
            // a lost key press would look like success.
            Assert.True(FramesUntil(loop, () => { kicked |= InputActions.Held(GameActions.Kick); return seenW |= Input.GetKey(KeyCode.W); }), "W never arrived");
            loop.Run(5);
            // W is let go before K is pressed, so that the kick seen next can only come from K.
            Assert.True(Xdotool("keyup w"));
            Assert.False(kicked, "the old key still kicks");

            Assert.True(Xdotool("keydown k"));
            Assert.True(FramesUntil(loop, () => InputActions.Held(GameActions.Kick)), "the new key does not kick");
            Assert.True(Xdotool("keyup k"));
            Assert.True(FramesUntil(loop, () => !InputActions.Held(GameActions.Kick)));
        });
    }
}
