/*
 * Drives Input the way a player would and checks what game code reads back. The tests queue key,
 * mouse, touch and text changes on Input.Feed, and nothing shows in Input until a frame runs or
 * Input.Advance is called. Each test therefore feeds first, steps frames second and asserts last.
 * Down, up, typed text and scroll belong to a single frame, so how many frames are stepped between
 * feeding and asserting is part of each expectation. KeyWatcher logs edges from inside Update,
 * which shows the frame number a behaviour sees them in.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Input;

using Input = Holdout.Engine.Input;

public sealed class InputTests : EngineTest
{
    /// <summary>Records what a behaviour sees in its frame ticks.</summary>
    sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            // The log order within a frame is the order of this array, with down before up for
            // each key, and not the order in which the keys were fed.
            foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.Escape })
            {
                if (Input.GetKeyDown(k)) Seen.Add($"{Time.frameCount}:{k} down");
                if (Input.GetKeyUp(k)) Seen.Add($"{Time.frameCount}:{k} up");
            }
        }
    }

    [Fact]
    public void Keys_fed_between_frames_read_as_down_held_and_up_in_exactly_one_frame_each()
    {
        KeyWatcher w = null!;
        LoadScene(_ => w = new GameObject("w").AddComponent<KeyWatcher>());
        Frames(1);
        // Frame 1 has already run, so these presses first show in frame 2.
        Input.Feed.Press(KeyCode.W).Press(KeyCode.A);
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.W));
        Frames(2);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetKeyDown(KeyCode.W));
        Input.Feed.Release(KeyCode.W);
        Input.Feed.Press(KeyCode.Escape);
        Frames(1);
        // Escape is released before A here, yet A is logged first in frame 6 because the watcher
        // asks for A before Escape. The second frame shows that no up is repeated in frame 7.
        Input.Feed.Release(KeyCode.Escape).Release(KeyCode.A);
        Frames(2);
        Assert.Equal(new[] { "2:W down", "2:A down", "5:W up", "5:Escape down", "6:A up", "6:Escape up" }, w.Seen);
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void A_tap_between_two_frames_reads_as_pressed_and_released_in_the_next_one()
    {
        KeyWatcher w = null!;
        LoadScene(_ => w = new GameObject("w").AddComponent<KeyWatcher>());
        Frames(1);
        Input.Feed.Press(KeyCode.W).Release(KeyCode.W);        // a quick kick
        Input.Feed.SetMouseButton(0, true).SetMouseButton(0, false);
        Frames(1);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0));
        var click = Assert.Single(Input.Pointers);   // the UI sees a press and a release
        Assert.Equal((true, true, false), (click.Down, click.Up, click.Held));

        // Held across a frame, released and pressed again before the next: up and down again.
        Input.Feed.Press(KeyCode.A);
        Frames(1);
        // The key ends up held, so GetKey stays true while frame 4 reports both edges. The watcher
        // still writes down before up, although the release was fed first.
        Input.Feed.Release(KeyCode.A).Press(KeyCode.A);
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.A));
        Frames(1);
        Assert.Empty(Input.Pointers);
        Assert.Equal(new[] { "2:W down", "2:W up", "3:A down", "4:A down", "4:A up" }, w.Seen);

        // A backend that reports a press it saw between polls is read the same way.
        var devices = new InputSnapshot().MarkPressed(KeyCode.Escape).MarkReleased(KeyCode.Escape);
        // Advance is called directly, so no Update runs and the watcher's log is not touched. The
        // empty snapshot that follows must clear both edges.
        Input.Advance(devices);
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKeyUp(KeyCode.Escape));
        Input.Advance(new InputSnapshot());
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void The_mouse_is_a_pointer_with_press_drag_and_release_in_bottom_left_pixels()
    {
        LoadScene(_ => { });
        Input.Feed.MousePosition = new Vector2(100, 50);
        Frames(1);
        Assert.Empty(Input.Pointers);
        Assert.Equal(new Vector3(100, 50, 0), Input.mousePosition);

        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        // The same pointer object is updated in place from frame to frame, so p is fetched once
        // and the later asserts on it read fresh values.
        var p = Assert.Single(Input.Pointers);
        Assert.Equal((-1, PointerKind.Mouse, true, true, false, false), (p.Id, p.Kind, p.Down, p.Held, p.Up, p.Dragging));
        Assert.True(Input.GetMouseButtonDown(0));

        Input.Feed.MousePosition = new Vector2(105, 52);
        Frames(1);
        Assert.False(p.Down);
        Assert.False(p.Dragging);           // within the drag threshold
        Assert.Equal(new Vector2(5, 2), p.Delta);

        // This is 40 right and 30 up from the press, 50 pixels in all, against about 5.4 for the
        // earlier move. PressPosition must stay at the point of the press while the pointer
        // travels.
        Input.Feed.MousePosition = new Vector2(140, 80);
        Frames(1);
        Assert.True(p.Dragging);
        Assert.Equal(new Vector2(100, 50), p.PressPosition);

        Input.Feed.SetMouseButton(0, false);
        Frames(1);
        Assert.True(p.Up);
        Assert.True(Input.GetMouseButtonUp(0));
        // A released mouse stays listed for the one frame that reports Up and is gone in the next.
        Frames(1);
        Assert.Empty(Input.Pointers);
    }

    [Fact]
    public void Touches_begin_move_and_end_with_their_positions()
    {
        LoadScene(_ => { });
        Input.Feed.SetTouch(3, new Vector2(10, 20));
        Frames(1);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 20), Input.GetTouch(0).Position);
        // GetTouch takes an index in the list, while 3 and 4 are finger ids. The pointer for a
        // touch carries the finger id as its own Id.
        Input.Feed.SetTouch(3, new Vector2(15, 20)).SetTouch(4, new Vector2(300, 300));
        Frames(1);
        Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Began }, Input.touches.Select(t => t.Phase));
        Assert.Equal(new[] { 3, 4 }, Input.Pointers.Select(x => x.Id));
        // A lifted finger is still listed for one frame as Ended, so game code can react to the
        // release.
        Input.Feed.RemoveTouch(3);
        Frames(1);
        Assert.Contains(Input.touches, t => t.FingerId == 3 && t.Phase == TouchPhase.Ended);
        Assert.True(Input.GetPointer(3)!.Up);
    }

    [Fact]
    public void Input_frames_with_two_fingers_held_and_moving_allocate_nothing()
    {
        LoadScene(_ => { });
        // Moves each finger by one pixel per call, so both must read as Moved. It captures no
        // variable, so calling it makes no closure that would count as garbage.
        void Move(int i)
        {
            Input.Feed.SetTouch(0, new Vector2(600 + i % 50, 360)).SetTouch(1, new Vector2(100, 100 + i % 50));
            Input.Advance(null);
        }
        // These rounds warm up the code and let buffers reach their size before the measurement
        // starts.
        for (int i = 0; i < 5; i++) Move(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 5; i < 25; i++) Move(i);
        // The count is taken before the asserts, since the LINQ query and the arrays below
        // allocate on this thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Moved }, Input.touches.Select(t => t.Phase));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Typed_text_and_scroll_count_for_one_frame()
    {
        LoadScene(_ => { });
        Input.Feed.TypedText = "Ёж";
        Input.Feed.ScrollDelta = new Vector2(0, -1);
        Frames(1);
        Assert.Equal("Ёж", Input.inputString);
        Assert.Equal(new Vector2(0, -1), Input.mouseScrollDelta);
        Frames(1);
        Assert.Equal("", Input.inputString);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
    }
}
