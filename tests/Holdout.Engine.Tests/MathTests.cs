/*
 * Checks the number helpers that game code relies on: rounding, ping-pong, angle ranges, seeded
 * random numbers, colour conversion and number text. The theories list inputs at the edges of each
 * range, where a different convention would give another result. The random tests draw many
 * values, so that both the bounds and the spread within them show.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class MathTests : EngineTest
{
    /// <summary>
    /// The pair 2.5 to 2 and 3.5 to 4 tells this rule apart from rounding halves up, which would
    /// give 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float v, int expected) => Assert.Equal(expected, MathX.RoundToInt(v));

    /// <summary>
    /// The value rises to length and falls back over a period of twice the length. With length 2, 3
    /// is one past the top and gives 1, and 5 is one into the next period and also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(0.7f, 0f, 0f)]   // a shake distance of 0 stays still instead of going NaN
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
        => Assert.Equal(expected, MathX.PingPong(t, length), 5);

    /// <summary>
    /// The signed range leaves out -180 and keeps 180, and the unsigned one keeps 0 and leaves out
    /// 360. For example, 190 - 360 = -170, and -30 + 360 = 330.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f, 190f)]
    [InlineData(-180f, 180f, 180f)]
    [InlineData(540f, 180f, 180f)]
    [InlineData(-30f, -30f, 330f)]
    [InlineData(360f, 0f, 0f)]
    public void Angles_reduce_into_both_ranges(float a, float signed, float unsigned)
    {
        Assert.Equal(signed, MathX.NormalizeAngle(a), 4);
        Assert.Equal(unsigned, MathX.Angle360(a), 4);
    }

    [Fact]
    public void Random_ranges_keep_their_bounds_and_a_seed_repeats_the_sequence()
    {
        GameRandom.Seed(7);
        var first = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 4)).ToArray();
        GameRandom.Seed(7);
        var again = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 4)).ToArray();
        Assert.Equal(first, again);
        // The upper bound of the integer range is exclusive, so 4 must not appear, while an empty
        // range such as 5 to 5 returns its lower bound.
        Assert.Equal(new[] { 0, 1, 2, 3 }, first.Distinct().Order());
        Assert.Equal(5, GameRandom.Range(5, 5));

        var floats = Enumerable.Range(0, 20000).Select(_ => GameRandom.Range(70f, 124f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 70f, 124f));
        // The range is 54 wide, so about 37 of the 20000 draws fall within 0.1 of each end, enough
        // for this check to hold.
        Assert.True(floats.Max() > 123.9f && floats.Min() < 70.1f);
    }

    [Fact]
    public void Hsv_round_trips_and_keeps_high_dynamic_range()
    {
        var c = new Color(2f, 0.5f, 0.25f);
        Color.RGBToHSV(c, out var h, out var s, out var v);
        // V is the largest channel, here 2. Clamping it to 1 would lose the brightness on the way
        // back.
        Assert.Equal(2f, v, 5);
        var back = Color.HSVToRGB(h, s, v);
        Assert.Equal(c.R, back.R, 4);
        Assert.Equal(c.G, back.G, 4);
        Assert.Equal(c.B, back.B, 4);
    }

    [Fact]
    public void Number_text_is_the_same_whatever_the_user_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Russian writes a decimal comma, so code that followed the current culture would give
            // "0,1". The finally block restores the culture for whatever runs next on this thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
            Assert.Equal("0.1", NumberText.Format(0.1f));
            Assert.True(NumberText.TryParse("1.25", out float v));
            Assert.Equal(1.25f, v);
            Assert.False(NumberText.TryParse("True", out float _));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
