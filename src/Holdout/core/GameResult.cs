using System.Text;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The results of a finished run (score, time, kills, corridor) kept for the result screen, and
/// the time text used across the game. The result screen itself is not built yet.
/// </summary>
public class GameResult : Behaviour
{
    public const int DefaultLength = 10;

    /// <summary>The stored results; an entry with an empty name is free.</summary>
    public static ParameterOfResult[] parameters = NewList(DefaultLength);

    static GameResult()
    {
        StaticState.Register(static () => parameters = NewList(DefaultLength));
    }

    static ParameterOfResult[] NewList(int length)
    {
        var list = new ParameterOfResult[Math.Max(length, 0)];
        for (int i = 0; i < list.Length; i++) list[i] = new ParameterOfResult();
        return list;
    }

    public static void SetLengthParameters(int length) => parameters = NewList(length);

    public static void ResetAll() => parameters = NewList(parameters.Length);

    public static void ResetParametr(string name)
    {
        foreach (var p in parameters)
            if (p.name == name) { p.name = ""; p.value = ""; p.unit = ""; return; }
    }

    /// <summary>Stores a result in the first free entry or the one of that name; a full list keeps nothing.</summary>
    public static void SetParametr(string name, string value, string unit = "")
    {
        foreach (var p in parameters)
        {
            if (!p.IsFree && p.name != name) continue;
            p.name = name;
            p.value = value;
            p.unit = unit;
            return;
        }
    }

    public static void SetParametr(string name, int value, string unit = "") => SetParametr(name, NumberText.Format(value), unit);

    public static void SetParametr(string name, float value, string unit = "") => SetParametr(name, NumberText.Format(value), unit);

    /// <summary>The value stored under <paramref name="name"/>, or null.</summary>
    public static string? GetParametr(string name)
    {
        foreach (var p in parameters)
            if (!p.IsFree && p.name == name) return p.value;
        return null;
    }

    /// <summary>
    /// "1 h. 2 min. " for 3725 s, "2 min. 5 sec." for 125 s (seconds are dropped once there are
    /// hours); the empty text for 0. Each part of a negative time carries the minus sign.
    /// </summary>
    public static string FullTime(int seconds, bool russian)
    {
        var text = new StringBuilder();
        int h = seconds / 3600;
        if (h != 0)
        {
            seconds %= 3600;
            text.Append(NumberText.Format(h)).Append(russian ? " ч. " : " h. ");
        }
        int m = seconds / 60;
        if (m != 0)
        {
            seconds %= 60;
            text.Append(NumberText.Format(m)).Append(russian ? " мин. " : " min. ");
        }
        if (seconds != 0 && h == 0) text.Append(NumberText.Format(seconds)).Append(russian ? " cек." : " sec.");
        return text.ToString();
    }
}
