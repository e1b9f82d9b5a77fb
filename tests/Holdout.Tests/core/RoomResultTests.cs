/*
 * Checks what leaving a room or corridor, or dying in it, does to the score, the money and the
 * stored progress, and how the results are then shown. Room builds a room with its player, and
 * ResultScreen a panel with two texts; both step one frame so that the objects have started. The
 * totals are static and the stored index is read at start-up, so tests set stored values and
 * results before they call a builder. They then trigger the exit or destroy objects and compare
 * the totals.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

/// <summary>The exits of rooms and corridors, the arrangement a room keeps, and the result screen.</summary>
public class RoomResultTests : GameTest
{
    /// <summary>A room with <paramref name="arrangements"/> alternative zombie managers under one root, its result and a player.</summary>
    (ResultClearingRoom room, GameObject[] managers, Player player) Room(int arrangements, string testManager = "", int inactive = 0)
    {
        var holder = new GameObject("room");
        // Kept inactive until the fields are set, so that the room does not start without its root
        // and test name.
        holder.SetActive(false);
        var root = new GameObject("arrangements", holder.Transform);
        var managers = Enumerable.Range(0, arrangements + inactive).Select(i =>
        {
            var go = new GameObject("wave " + NumberText.Format(i), root.Transform);
            go.AddComponent<ManagerZombies>();
            // The extra managers come last and are switched off, so the active ones keep indices 0
            // to arrangements - 1.
            if (i >= arrangements) go.SetActive(false);
            return go;
        }).ToArray();
        var player = new GameObject("player", holder.Transform).AddComponent<Player>();
        var room = new GameObject("exit", holder.Transform).AddComponent<ResultClearingRoom>();
        room.parentManagerZombies = root.Transform;
        room.testManager = testManager;
        holder.SetActive(true);
        Frames(1);
        return (room, managers, player);
    }

    /// <summary>
    /// The index wraps over active managers only: 5 over 3 gives 2, whereas counting the inactive
    /// fourth would give 1. In C# -1 % 3 is -1, so the negative case needs correcting to reach 2.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "", 2)]        // a stored index past the end wraps around
    [InlineData(3, -1, "", 2)]       // the remainder is never negative
    [InlineData(3, 1, "wave 0", 0)]  // a designer's test arrangement wins
    [InlineData(1, 7, "", 0)]
    public void A_room_keeps_one_arrangement_and_destroys_the_others(int count, int stored, string test, int kept)
    {
        PlayerPrefsFile.SetInt("selectedManagerRoom", stored);
        var (room, managers, _) = Room(count, test, inactive: 1);

        // The room writes the name of the kept arrangement into testManager, also when the field
        // was empty.
        Assert.Equal("wave " + NumberText.Format(kept), room.testManager);
        // Covers the inactive manager too, which has to be destroyed with the rest.
        for (int i = 0; i < managers.Length; i++) Assert.Equal(i == kept, managers[i].Exists());
    }

    [Fact]
    public void Without_a_stored_index_the_arrangement_comes_from_the_seeded_dice()
    {
        GameRandom.Seed(99);
        // Repeats the draw the room should make from the same seed. Another GameRandom call before
        // that draw would shift the sequence and break the match.
        int expected = GameRandom.Range(0, 4);
        GameRandom.Seed(99);
        var (room, _, _) = Room(4);
        Assert.Equal("wave " + NumberText.Format(expected), room.testManager);
    }

    [Fact]
    public void A_room_without_arrangements_warns_and_keeps_working()
    {
        var (room, _, player) = Room(0);
        Assert.Contains(ResultClearingRoom.NoArrangement, Logs.Warnings);
        Assert.Null(room.SelectedManager);
        player.moneyHits = 2.2f;
        room.OnActivationArea();
        // Money is rounded up to whole units, 2.2 to 3, and the exit counts one score even without
        // an arrangement.
        Assert.Equal((1, 3), (SettingsStartGame.scores, StoreWeapons.money));
    }

    /// <summary>
    /// The second activation must change nothing: two deaths stay 2 kills, 10.1 is booked once as
    /// 11, and the stored index moves only from 1 to 2.
    /// </summary>
    [Fact]
    public void The_exit_books_the_room_once_and_the_next_visit_takes_the_next_arrangement()
    {
        PlayerPrefsFile.SetInt("selectedManagerRoom", 1);
        var (room, _, player) = Room(3);
        ManagerZombies.CountDeath();
        ManagerZombies.CountDeath();
        player.moneyHits = 10.1f;

        room.OnActivationArea();
        room.OnActivationArea();

        Assert.Equal((2, 1, 11, 11), (SettingsStartGame.kills, SettingsStartGame.scores, SettingsStartGame.allMoney, StoreWeapons.money));
        Assert.Equal(2, PlayerPrefsFile.GetInt("selectedManagerRoom"));
    }

    /// <summary>
    /// Destroying the room does the booking here, not the exit, so the score stays 0 while the kill
    /// and the money (4.5 rounded up to 5) count. Progress keys go, purchases stay.
    /// </summary>
    [Fact]
    public void A_scene_that_ends_with_the_player_dead_books_the_last_result_and_ends_the_session()
    {
        SettingsStartGame.gameMode = "house";
        PlayerPrefsFile.SetInt("selectedManagerRoom", 1);
        PlayerPrefsFile.SetString(Door.KeyBlocked, "door");
        PlayerPrefsFile.SetInt("shop.rifle", 1);
        var (room, _, player) = Room(3);
        ManagerZombies.CountDeath();
        player.moneyHits = 4.5f;
        player.isDead = true;
        Player.numOfLives = 0;

        World.Destroy(player.GameObject);   // the player may go first
        // Lets the player disappear before the room is destroyed, so the room cannot rely on
        // finding it then.
        Frames(1);
        World.Destroy(room.GameObject);
        Frames(1);

        Assert.False(PlayerPrefsFile.HasKey("selectedManagerRoom"));
        Assert.False(PlayerPrefsFile.HasKey(Door.KeyBlocked));
        Assert.Equal(("1", "0"), (GameResult.GetParametr("kills"), GameResult.GetParametr("scores")));
        Assert.Equal(SettingsStartGame.NoMode, SettingsStartGame.gameMode);
        Assert.Equal(5, StoreWeapons.money);                  // the bought weapons and money stay
        Assert.True(PlayerPrefsFile.HasKey("shop.rifle"));
    }

    [Fact]
    public void A_scene_that_ends_with_the_player_alive_books_nothing()
    {
        SettingsStartGame.gameMode = "house";
        var (room, _, _) = Room(2);
        World.Destroy(room.GameObject);
        Frames(1);
        // The mode would be reset and a death counted under "house_deaths" if the room took this
        // for a lost session.
        Assert.Equal(("house", 0), (SettingsStartGame.gameMode, PlayerPrefsFile.GetInt("house_deaths")));
    }

    [Fact]
    public void The_corridor_exit_advances_once_and_forgets_the_closed_doors()
    {
        SettingsStartGame.gameMode = "house";
        Door.listBlocked.Add("door");
        var exit = new GameObject("exit").AddComponent<ResultNextCorridor>();
        exit.OnActivationArea();
        exit.OnActivationArea();
        Assert.Equal(1, SettingsStartGame.currentCorridor);
        Assert.Empty(Door.listBlocked);
        // The record is kept per mode, with the mode's name at the end of the key.
        Assert.Equal(1, PlayerPrefsFile.GetInt("statisticMax.house"));
    }

    /// <summary>A result screen showing "scores" (caption kept) and "kills" (value only) in a panel.</summary>
    (GameResult screen, GameObject panel, Text score, Text kills) ResultScreen(bool full)
    {
        // Inactive until the parameters are attached, because the screen decides what to show when
        // it starts; results must be set before this is called.
        var holder = new GameObject("results");
        holder.SetActive(false);
        var panel = new GameObject("panel", holder.Transform);
        var score = new GameObject("score", panel.Transform).AddComponent<Text>();
        score.Content = "Score: ";
        var kills = new GameObject("kills", panel.Transform).AddComponent<Text>();
        kills.Content = "placeholder";
        var screen = holder.AddComponent<GameResult>();
        screen.container = panel;
        screen.showFullHit = full;
        screen.displayParameters =
        [
            new ParameterOfResult { name = "scores", title = true, text = score },
            new ParameterOfResult { name = "kills", text = kills },
        ];
        holder.SetActive(true);
        Frames(1);
        return (screen, panel, score, kills);
    }

    /// <summary>
    /// With showFullHit each listed name needs a result, otherwise one is enough. In the last case
    /// "kills" has none, so its text keeps the placeholder.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // one name missing and the panel asks for all
    [InlineData(false, false, true)]
    public void The_result_screen_shows_the_results_when_they_are_there(bool full, bool both, bool shown)
    {
        GameResult.SetParametr("scores", 120);
        if (both) GameResult.SetParametr("kills", 7, " zombies");
        int shows = 0;
        var (screen, panel, score, kills) = ResultScreen(full);
        screen.show.AddListener(() => shows++);

        Assert.Equal(shown, panel.ActiveSelf);
        if (!shown) return;
        Assert.Equal("Score: 120", score.Content);
        Assert.Equal(both ? "7 zombies" : "placeholder", kills.Content);

        // Results are cleared when the screen is destroyed, not when it is shown.
        World.Destroy(screen.GameObject);
        Frames(1);
        Assert.Null(GameResult.GetParametr("scores"));   // shown once
    }

    /// <summary>
    /// Even without showFullHit at least one result is needed.
    /// </summary>
    [Fact]
    public void An_empty_result_list_hides_the_panel()
    {
        var (_, panel, _, _) = ResultScreen(full: false);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// With title the value is added after the text already there, otherwise it replaces it. With
    /// reset the result is gone after showing, so a second reader would get null.
    /// </summary>
    [Theory]
    [InlineData(false, false, "12 min.")]
    [InlineData(true, true, "Time: 12 min.")]
    public void One_result_in_one_text(bool title, bool reset, string expected)
    {
        GameResult.SetParametr("timeLives", "12", " min.");
        var go = new GameObject("variable");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.Content = "Time: ";
        var variable = go.AddComponent<GameResultVariable>();
        (variable.nameVariable, variable.title, variable.text, variable.reset) = ("timeLives", title, text, reset);
        go.SetActive(true);
        Frames(1);
        Assert.Equal(expected, text.Content);
        Assert.Equal(reset, GameResult.GetParametr("timeLives") is null);
    }
}
