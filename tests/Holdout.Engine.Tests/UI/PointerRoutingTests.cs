/*
 * Checks which object receives pointer events, in what order, and what ends a press. Tests place
 * boxes at known screen rectangles, feed mouse or touch input, and compare the recorded events as
 * strings made of the event name and the pointer id: -1 for the mouse, the finger index for a
 * touch. Other checks ask the event system directly for the pressed object, the selected object or
 * a raycast hit. Several tests change or destroy a control in the middle of a press, and there the
 * absence of a frame between two calls is part of the test. Two small components at the end serve
 * as the misbehaving controls.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

using Input = Holdout.Engine.Input;

public sealed class PointerRoutingTests : UiTest
{
    [Fact]
    public void Down_drag_and_up_reach_only_the_topmost_widget_and_follow_it_outside()
    {
        RectTransform back = null!, front = null!;
        Build(c =>
        {
            back = Box(c, "Back", 100, 100, 300, 300);
            front = Box(c, "Front", 200, 200, 300, 300);   // later sibling: drawn over Back
        });

        // Back covers 100 to 400 both ways and Front 200 to 500, so this point lies in their
        // overlap.
        MouseDown(250, 250);                                 // over both
        MouseMove(270, 250);                                 // past the drag threshold
        MouseMove(900, 600);                                 // far outside Front
        MouseUp(900, 600);

        Assert.Empty(LogOf(back).events);
        // The first move yields both BeginDrag and Drag, the second another Drag. No Click
        // follows, because the release is outside Front, and EndDrag comes after Up.
        Assert.Equal(new[] { "Down -1", "BeginDrag -1", "Drag -1", "Drag -1", "Up -1", "EndDrag -1" }, LogOf(front).events);
        var last = LogOf(front).last!;
        Assert.Equal(new Vector2(900, 600), last.Position);   // screen pixels, origin bottom-left
        // The press position stays at the point of the press while Position follows the pointer.
        Assert.Equal(new Vector2(250, 250), last.PressPosition);
        Assert.Same(front.GameObject, last.PressedObject);
        Assert.Same(front.GameObject, last.SelectedObject);

        // Where only Back lies, Back is hit; releasing over it clicks it.
        Click(150, 150);
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, LogOf(back).events);
    }

    [Fact]
    public void A_graphic_without_a_handler_blocks_what_lies_beneath_unless_it_ignores_hits()
    {
        RectTransform under = null!, cover = null!;
        Build(c =>
        {
            under = Box(c, "Under", 100, 100, 200, 200);
            // Covers the whole window and has no handler, so a click on it reaches nobody, though
            // it still counts as the topmost hit.
            cover = Box(c, "Fade", 0, 0, 1280, 720, handler: false);
        });

        Click(150, 150);
        Assert.Empty(LogOf(under).events);

        // With the hit target off, the same click falls through to the box below, although the
        // cover is still drawn.
        cover.GetComponent<Image>()!.RaycastTarget = false;
        Click(150, 150);
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, LogOf(under).events);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_above_the_hit_object_and_draw_order_follows_the_sibling_order()
    {
        RectTransform a = null!, b = null!, icon = null!;
        Build(c =>
        {
            a = Box(c, "A", 100, 100, 200, 200);
            b = Box(c, "B", 100, 100, 200, 200);
            icon = Box(b.Transform, "Icon", 0, 0, 50, 50, handler: false);   // no handler of its own
        });

        Click(120, 120);
        // Three events make one full click: Down, Up and Click. The pressed object is the one with
        // the handler, B, not its icon.
        Assert.Equal(3, LogOf(b).events.Count);
        Assert.Same(b.GameObject, LogOf(b).last!.PressedObject);
        Assert.Empty(LogOf(a).events);

        a.Transform.SetAsLastSibling();   // now drawn on top
        Click(120, 120);
        Assert.Equal(3, LogOf(a).events.Count);
        // B's log still holds the three events of the first click, so the second went to A alone.
        Assert.Equal(3, LogOf(b).events.Count);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object()
    {
        RectTransform left = null!, right = null!;
        Build(c =>
        {
            left = Box(c, "Left", 100, 100, 100, 100);
            right = Box(c, "Right", 300, 100, 100, 100);
        });

        MouseDown(150, 150);
        // The release lands on the other box. Left still gets its Up, since it holds the press,
        // but no Click; Right gets nothing, as it was never pressed.
        MouseUp(350, 150);
        Assert.Equal(new[] { "Down -1", "Up -1" }, LogOf(left).events);
        Assert.Empty(LogOf(right).events);
    }

    [Fact]
    public void Several_fingers_each_hold_their_own_pressed_object()
    {
        RectTransform walk = null!, fire = null!;
        Build(c =>
        {
            walk = Box(c, "Walk", 50, 50, 150, 150);
            fire = Box(c, "Fire", 800, 100, 400, 500);
        });

        // A frame runs after each touch change so that the event system sees press, move and
        // release as separate states.
        Input.Feed.SetTouch(0, new Vector2(100, 100));
        Frames(1);
        Input.Feed.SetTouch(1, new Vector2(900, 300));
        Frames(1);
        Input.Feed.SetTouch(1, new Vector2(1000, 400));   // aim while walking
        Frames(1);
        Input.Feed.RemoveTouch(1);
        Frames(1);

        Assert.Equal(new[] { "Down 0" }, LogOf(walk).events);   // still held
        // The finger moved but is still inside Fire when lifted, so a Click comes between Up and
        // EndDrag: dragging alone does not cancel a click.
        Assert.Equal(new[] { "Down 1", "BeginDrag 1", "Drag 1", "Up 1", "Click 1", "EndDrag 1" }, LogOf(fire).events);
        // Finger 1 has come and gone without disturbing the press held by finger 0.
        Assert.Same(walk.GameObject, EventSystem.Current.PressedObjectOf(0));

        Input.Feed.RemoveTouch(0);
        Frames(1);
        Assert.Equal(new[] { "Down 0", "Up 0", "Click 0" }, LogOf(walk).events);
    }

    [Fact]
    public void A_target_switched_off_while_pressed_receives_nothing_further()
    {
        RectTransform area = null!;
        Build(c => area = Box(c, "Area", 100, 100, 200, 200));

        MouseDown(150, 150);
        // The object is inactive when the move and the release arrive, so neither of them is
        // delivered, not even an Up.
        area.GameObject.SetActive(false);
        MouseMove(190, 190);
        MouseUp(190, 190);
        Assert.Equal(new[] { "Down -1" }, LogOf(area).events);
    }

    [Theory]
    [InlineData("hide the object")]
    [InlineData("hide its parent")]
    [InlineData("switch the handler off")]
    public void A_control_switched_off_while_held_lets_go_and_hears_nothing_more_when_shown_again(string how)
    {
        RectTransform panel = null!, area = null!;
        Build(c =>
        {
            panel = DefaultControls.CreateRect(c, "Panel").Stretch();
            area = Box(panel.Transform, "Area", 100, 100, 200, 200);
        });
        var log = LogOf(area);

        MouseDown(150, 150);
        MouseMove(190, 190);                       // dragging
        // Three ways for the same handler to go out of use: its own object, an ancestor, or the
        // component alone while its object stays active.
        Action<bool> show = how switch
        {
            "hide the object" => on => area.GameObject.SetActive(on),
            "hide its parent" => on => panel.GameObject.SetActive(on),
            _ => on => log.Enabled = on,
        };
        show(false);
        // Read before any frame runs. The control is shown again right after this, so a check left
        // to the next frame would find it active and carry on with the old drag.
        Assert.Null(EventSystem.Current.PressedObjectOf(-1));
        show(true);                                // shown again in the same frame, the button still down
        MouseMove(230, 230);
        MouseUp(230, 230);

        // No Up or EndDrag is sent for the broken-off press, neither on hiding nor after the
        // control is back.
        Assert.Equal(new[] { "Down -1", "BeginDrag -1", "Drag -1" }, log.events);

        Click(150, 150);                           // a fresh press works as ever
        // The first three entries belong to the earlier drag and are skipped.
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, log.events.Skip(3));
    }

    [Fact]
    public void A_pressed_and_selected_control_destroyed_while_held_reads_as_none_at_once()
    {
        InputField field = null!;
        Build(c => field = DefaultControls.CreateInputField(c));
        // Taken before the destroy, because the release at the end needs the point when the field
        // is gone.
        var centre = field.GetComponent<RectTransform>()!.ScreenRect.Center;
        MouseDown(centre.X, centre.Y);
        Assert.Same(field.GameObject, EventSystem.Current.PressedObjectOf(-1));
        Assert.Same(field.GameObject, EventSystem.Current.Selected);

        World.Destroy(field.GameObject);

        // No frame has run since the destroy call, so neither property may wait for one before it
        // reads as null.
        Assert.Null(EventSystem.Current.PressedObjectOf(-1));
        Assert.Null(EventSystem.Current.Selected);
        // The release of a press whose target is gone must not select anything again.
        MouseUp(centre.X, centre.Y);
        Assert.Null(EventSystem.Current.Selected);
    }

    [Fact]
    public void A_destroyed_canvas_catches_no_pointer_from_its_destroy_call()
    {
        RectTransform area = null!;
        Build(c => area = Box(c, "Area", 100, 100, 200, 200));
        Assert.True(EventSystem.Current.IsPointerOverUi(new Vector2(150, 150)));

        World.Destroy(Canvas);

        // Asked straight after the destroy call, with no frame between, so the canvas has to be
        // out of hit testing already.
        Assert.False(EventSystem.Current.IsPointerOverUi(new Vector2(150, 150)));
        Assert.Null(EventSystem.Current.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_or_hit_test_is_logged_by_name_and_the_rest_of_the_canvas_carries_on()
    {
        RectTransform below = null!, after = null!;
        Broken broken = null!;
        Build(c =>
        {
            below = Box(c, "Below", 100, 100, 200, 200);
            var rt = DefaultControls.CreateRect(c, "Gauge");
            // Exactly over Below and drawn after it, so the click at 150, 150 asks this graphic
            // first.
            rt.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
            broken = rt.GameObject.AddComponent<Broken>();
            after = Box(c, "After", 500, 100, 100, 100);
        });
        Graphics.BuildFrame();
        Click(150, 150);
        Click(550, 150);

        Assert.Contains(Logs.Errors, e => e.Contains("gauge draw fails") && e.Contains("'Gauge'"));
        Assert.Contains(Logs.Errors, e => e.Contains("gauge hit fails") && e.Contains("'Gauge'"));
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, LogOf(below).events);   // the pointer passes through it
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, LogOf(after).events);
        var screen = Graphics.Frame.Screen;
        // The quad that the failing graphic added before it threw is taken back out, and the clip
        // it left open is closed again, or After would be drawn clipped to the gauge.
        Assert.Equal(2, screen.Count);                                                  // Below and After, nothing half-drawn
        Assert.Equal(-1, screen.CurrentClip);
        // A failure is logged but does not switch the graphic off.
        Assert.True(broken.IsActiveAndEnabled);
    }

    [Fact]
    public void A_control_that_hides_itself_on_the_press_is_not_held()
    {
        RectTransform area = null!;
        Build(c => area = Box(c, "Area", 100, 100, 200, 200));
        // Sits on the same object as the event log, so a single press reaches both components.
        var hider = area.GameObject.AddComponent<HideOnDown>();

        MouseDown(150, 150);
        // The object went inactive inside its own Down handler, so the press must not be recorded
        // once the handlers return.
        Assert.Null(EventSystem.Current.PressedObjectOf(-1));
        area.GameObject.SetActive(true);
        MouseUp(150, 150);

        Assert.Equal(new[] { "Down -1" }, LogOf(area).events);
        Assert.Equal(1, hider.downs);
    }

    [Fact]
    public void A_held_drag_frame_allocates_nothing()
    {
        Slider slider = null!;
        Build(c => slider = DefaultControls.CreateSlider(c, width: 800));
        slider.OnValueChanged.AddListener(static _ => { });
        var centre = slider.GetComponent<RectTransform>()!.ScreenRect.Center;
        MouseDown(centre.X, centre.Y);
        // Runs the same path beforehand, so that one-time costs such as first-use buffers do not
        // land in the measured loop.
        for (int i = 0; i < 30; i++) MouseMove(centre.X - 300 + 10 * i, centre.Y);   // warm

        // Counts this thread alone, so tests running in parallel do not add to the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) MouseMove(centre.X - 300 + 20 * i, centre.Y);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The last move is at -300 + 20 × 29 = 280 right of the centre, so a value above half
        // shows that the slider did follow the drag and the zero is not that of an idle loop.
        Assert.True(slider.Value > 0.5f);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_hidden_canvas_part_and_a_higher_canvas_decide_what_is_hit()
    {
        RectTransform low = null!, high = null!;
        Canvas top = null!;
        Build(c =>
        {
            low = Box(c, "Low", 100, 100, 200, 200);
            // Sort order 5 puts this canvas above the first, so its box wins although both boxes
            // cover the same pixels.
            top = DefaultControls.CreateCanvas("Top", sortingOrder: 5);
            high = Box(top.Transform, "High", 100, 100, 200, 200);
        });

        Click(150, 150);
        Assert.Equal(3, LogOf(high).events.Count);
        Assert.Empty(LogOf(low).events);

        // The order is changed on a live canvas and must count for the very next click.
        top.SortingOrder = -1;   // now beneath the first canvas
        Click(150, 150);
        Assert.Equal(3, LogOf(low).events.Count);
    }
}

/// <summary>Hides its own object when pressed, as a menu button that closes its panel does.</summary>
public sealed class HideOnDown : Behaviour, IPointerDownHandler
{
    /// <summary>
    /// Lets the test tell that the handler ran exactly once.
    /// </summary>
    public int downs;

    public void OnPointerDown(PointerEventData eventData)
    {
        downs++;
        GameObject.SetActive(false);
    }
}

/// <summary>A custom graphic with a fault: it draws one quad under a clip of its own, then fails, and fails every hit test.</summary>
public sealed class Broken : Graphic
{
    protected internal override void Draw(DrawList list, in UiGeometry geometry, Color color)
    {
        // The clip is pushed and never popped, and a quad is added before the throw, so the caller
        // has both to undo when it catches the failure.
        list.PushClip(geometry.Box);
        list.Add(new DrawCommand { Texture = Texture.White, Material = Material.DefaultSprite, Clip = list.CurrentClip });
        throw new InvalidOperationException("gauge draw fails");
    }

    public override bool HitTest(Vector2 screen) => throw new InvalidOperationException("gauge hit fails");
}
