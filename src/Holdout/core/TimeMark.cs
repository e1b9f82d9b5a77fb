using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The time mark the session, the statistics and the score submission take: whole seconds of
/// the scaled game clock, divided by the time scale. While the game is paused (time scale 0)
/// the clock stands still and the plain clock is the mark; dividing by the 0 would give an
/// infinite mark, which saturates to int.MaxValue and wraps every play time built from it.
/// </summary>
public static class TimeMark
{
    public static int Now()
    {
        double scale = Time.timeScale;
        double mark = scale > 0 ? Time.time / scale : Time.time;
        mark = Math.Floor(mark);
        if (mark >= int.MaxValue) return int.MaxValue;
        if (mark <= int.MinValue) return int.MinValue;
        return (int)mark;
    }
}
