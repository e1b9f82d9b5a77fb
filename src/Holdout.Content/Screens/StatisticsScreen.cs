/*
 * Build lays out the captions and empty value texts and hands the texts to a StatisticsView on the
 * same panel. The view fills them in OnEnable, so figures appear when the panel is activated after
 * Build and are read afresh at each activation. Game modes are tied to their texts by position in
 * three parallel lists.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The Statistics screen of the menu: what the save file has gathered over every run — the best
/// score, the best corridor of each game mode, the total play time, the money earned, the kills,
/// and the favourite weapon of each mode. Read each time the screen is shown.
/// </summary>
public static class StatisticsScreen
{
    static string T(string en, string ru) => SimpleLocalisation.Pick(en, ru);

    public static Image Build(Transform canvas, IReadOnlyList<GameModeSettings> modes, Action back)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, T("Statistics", "Статистика"), "Statistics");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(620, 440));
        var view = panel.GameObject.AddComponent<StatisticsView>();
        float y = -70;
        // Adds one line and returns only the value text, since the caption never changes. The
        // caption spans -280 to 20 and the value 30 to 270 around the panel's centre.
        Text Row(string label, string name)
        {
            var caption = DefaultControls.CreateText(panel.Transform, label, 20, TextAnchor.MiddleLeft, UiSkin.TextColor, name + " label");
            caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130, y), new Vector2(300, 40));
            var value = DefaultControls.CreateText(panel.Transform, "", 20, TextAnchor.MiddleRight, UiSkin.AccentColor, name);
            value.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(150, y), new Vector2(240, 40));
            y -= 42;
            return value;
        }
        view.bestScore = Row(T("Best score", "Лучший счёт"), "Best score");
        view.playTime = Row(T("Time played", "Время в игре"), "Time played");
        view.money = Row(T("Money earned", "Заработано денег"), "Money earned");
        view.kills = Row(T("Zombies killed", "Убито зомби"), "Kills");
        foreach (var mode in modes)
        {
            // The three lists grow together, one entry each per mode, because the view reads them
            // with one index.
            view.modes.Add(mode.nameGameMode);
            view.bestCorridor.Add(Row(T("Best corridor", "Лучший коридор"), "Best corridor " + mode.nameGameMode));
            view.favourite.Add(Row(T("Favourite weapon", "Любимое оружие"), "Favourite " + mode.nameGameMode));
        }
        var leave = DefaultControls.CreateButton(panel.Transform, T("Back", "Назад"), 200, 48, "Statistics back");
        leave.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(200, 48));
        leave.OnClick.AddListener(() => back());
        PanelBack.Presses(panel.GameObject, leave);
        return panel;
    }
}

/// <summary>Fills the Statistics screen's values each time it is shown.</summary>
public sealed class StatisticsView : Behaviour
{
    public Text? bestScore, playTime, money, kills;
    /// <summary>
    /// The names double as keys to the saved figures, so a mode that is renamed starts again from
    /// nothing here.
    /// </summary>
    public List<string> modes = new();
    public List<Text> bestCorridor = new(), favourite = new();

    /// <summary>
    /// May run as soon as the component is added, before Build has assigned anything. Set then
    /// skips the missing texts, and the empty list of modes gives the loop nothing to do.
    /// </summary>
    protected override void OnEnable()
    {
        Set(bestScore, NumberText.Format(StatisticsGame.GetMaxScores()));
        var time = GameResult.FullTime(StatisticsGame.GetTotalTime(), SimpleLocalisation.isRussia());
        // An empty time is shown as a dash, so the row is not left blank.
        Set(playTime, time.Length > 0 ? time.Trim() : "—");
        Set(money, "$" + NumberText.Format(StatisticsGame.GetTotalMoney()));
        Set(kills, NumberText.Format(StatisticsGame.GetTotalKills()));
        for (int i = 0; i < modes.Count; i++)
        {
            Set(bestCorridor[i], NumberText.Format(PlayerPrefsFile.GetInt("statisticMax." + modes[i], 0)));
            var weapon = StatisticsGame.GetIdFavoriteWeapon(modes[i]);
            // The length check also protects Title, which reads the first character and would
            // throw on an empty id.
            Set(favourite[i], weapon.Length > 0 ? Title(weapon) : "—");
        }
    }

    /// <summary>
    /// Turns "rifle" into "Rifle". The invariant form gives the same capital whatever the system's
    /// language.
    /// </summary>
    static string Title(string id) => char.ToUpperInvariant(id[0]) + id[1..];

    static void Set(Text? text, string value)
    {
        // Leaves out a text that was not assigned or no longer exists.
        if (text.Exists()) text.Content = value;
    }
}
