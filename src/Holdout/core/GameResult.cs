using System.Text;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The results of a finished run (score, time, kills, corridor) kept for the result screen, the
/// behaviour of that screen, and the time text used across the game. The list lives for the
/// whole process; a result screen shows it once and empties it when it goes.
/// </summary>
public class GameResult : Behaviour
{
    public const int DefaultLength = 10;

    /// <summary>The stored results; an entry with an empty name is free.</summary>
    public static ParameterOfResult[] parameters = NewList(DefaultLength);

    /// <summary>The panel shown with the results.</summary>
    public GameObject? container;
    /// <summary>Show the panel only when every displayed name has a stored value.</summary>
    public bool showFullHit;
    /// <summary>What to show where: a name, a text, and whether the text's caption stays.</summary>
    public ParameterOfResult[] displayParameters = [];
    /// <summary>Invoked after the results were shown.</summary>
    public UiEvent show = new();

    static GameResult()
    {
        StaticState.Register(static () =>
        {
            parameters = NewList(DefaultLength);
        });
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
    public static string? GetParametr(string name) => Find(name)?.value;

    internal static ParameterOfResult? Find(string name)
    {
        foreach (var p in parameters)
            if (!p.IsFree && p.name == name) return p;
        return null;
    }

    /// <summary>The time text in the player's language.</summary>
    public static string FullTime(int seconds) => FullTime(seconds, SimpleLocalisation.isRussia());

    /// <summary>
    /// The time a result screen shows: the time text, and for no time at all "0 sec." in the
    /// player's language where the time text is empty (nothing stored or sent takes it).
    /// </summary>
    public static string ResultTime(int seconds)
    {
        bool russian = SimpleLocalisation.isRussia();
        return seconds == 0 ? NumberText.Format(0) + (russian ? " сек." : " sec.") : FullTime(seconds, russian);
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
        // The Russian unit is written in Cyrillic; only the screens show it, nothing stored or sent.
        if (seconds != 0 && h == 0) text.Append(NumberText.Format(seconds)).Append(russian ? " сек." : " sec.");
        return text.ToString();
    }

    protected override void Start()
    {
        if (parameters.Length > 0 && !parameters[0].IsFree)
        {
            int found = 0;
            foreach (var d in displayParameters)
                if (Find(d.name) is not null) found++;
            if (found == displayParameters.Length || !showFullHit)
            {
                Show();
                return;
            }
        }
        if (container.Exists()) container.SetActive(false);
    }

    /// <summary>Shows the panel on top with each displayed result: its value and unit after the caption, or in place of the text.</summary>
    public void Show()
    {
        if (container.Exists())
        {
            container.SetActive(true);
            container.Transform.SetAsLastSibling();
        }
        foreach (var d in displayParameters)
        {
            if (!d.text.Exists()) continue;
            foreach (var p in parameters)
            {
                if (p.IsFree || p.name != d.name) continue;
                d.text.GameObject.SetActive(true);
                if (!d.title) d.text.Content = "";
                d.text.Append(p.value + p.unit);
            }
        }
        Transform.SetAsLastSibling();
        show.Invoke();
    }

    protected override void OnDestroy() => ResetAll();
}
