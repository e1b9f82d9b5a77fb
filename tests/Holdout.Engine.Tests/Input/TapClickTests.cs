/*
 * Checks that a mouse press and release fed before the same frame reach a widget as down, up and
 * click, in that order and with pointer id -1.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Tests.UI;

namespace Holdout.Engine.Tests.Input;

using Input = Holdout.Engine.Input;

public sealed class TapClickTests : UiTest
{
    [Fact]
    public void A_click_that_goes_down_and_up_between_two_frames_still_clicks_the_widget()
    {
        RectTransform box = null!;
        Build(c => box = Box(c, "Button", 100, 100, 200, 200));
        Input.Feed.MousePosition = new Vector2(150, 150);
        Input.Feed.SetMouseButton(0, true).SetMouseButton(0, false);
        Frames(1);
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, LogOf(box).events);
        // Further frames must add nothing to the three events.
        Frames(2);
        Assert.Equal(3, LogOf(box).events.Count);
    }
}
