namespace Holdout.Server;

/// <summary>The start of a list's period: whole UTC days, today included.</summary>
internal static class ListPeriod
{
    const long DayMs = 86_400_000;

    /// <summary>
    /// Days 0 is all time; days 1 is today since UTC midnight; days N reaches back to the UTC
    /// midnight N - 1 days before today.
    /// </summary>
    public static long SinceUnixMs(int days, DateTimeOffset now)
    {
        if (days <= 0) return long.MinValue;
        long nowMs = now.ToUnixTimeMilliseconds();
        long todayStart = nowMs - Mod(nowMs, DayMs);
        return todayStart - (days - 1L) * DayMs;
    }

    static long Mod(long value, long divisor) => ((value % divisor) + divisor) % divisor;
}
