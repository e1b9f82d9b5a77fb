using Holdout.Engine;

namespace Holdout;

/// <summary>What the player chose for training: the zombies' period between batches and how many may be on stage; −1 = no choice.</summary>
public readonly record struct TrainingManagerSettings(float periodAdd, int limitOnStage);

/// <summary>
/// The training mode. In the menu two sliders choose how many zombies may be on stage and how
/// often new ones come, each shown as a row of icons (as many icons as the limit; icons packed
/// close for a short period, spread out for a long one); leaving the menu keeps the choice, in
/// memory and in the save file, and marks the start time. In the training scene the choice is
/// given to its zombie manager, and leaving the scene books the score, time and kills.
/// </summary>
public class TrainingManager : Behaviour
{
    public const string KeyPeriod = "training.periodAdd", KeyLimit = "training.limitOnStage";

    public static TrainingManagerSettings settings = new(-1f, -1);
    /// <summary>The time mark when the training was started from the menu.</summary>
    public static int markTimeGame;
    /// <summary>What the training's earlier rooms earned: a fallen player starts the room again, and the result counts the whole training (the score goes on in the new player's).</summary>
    public static float scoresEarlier;
    public static int killsEarlier;
    /// <summary>Set while the room is started again for a fallen player: the training goes on, its clock and counts with it.</summary>
    public static bool goesOn;

    /// <summary>The training scene's zombie manager; none in the menu.</summary>
    public ManagerZombies? manager;
    public Slider? limitOnStage, periodAdd;
    /// <summary>The limit slider's icons: as many show as the limit.</summary>
    public List<Image?> icons = new();
    /// <summary>The period slider's icons, spread by the period; the limit's icons when empty.</summary>
    public List<Image?> iconsPeriod = new();
    /// <summary>
    /// What the menu's sliders show before any choice was made: the training scene's own values,
    /// so that leaving the menu untouched keeps them (−1: the slider's own end).
    /// </summary>
    public float defaultPeriodAdd = -1f;
    public int defaultLimitOnStage = -1;
    /// <summary>A period at 0 still spreads the icons over this share of the slider's range.</summary>
    public float spreadAtZero = 0.1f;

    readonly List<System.Numerics.Vector2> startPositionIcons = new();
    // The scene's player, kept: the scene may destroy him before this.
    Player? player;

    static TrainingManager()
    {
        StaticState.Register(static () =>
        {
            settings = new TrainingManagerSettings(-1f, -1);
            markTimeGame = 0;
            scoresEarlier = 0f;
            killsEarlier = 0;
            goesOn = false;
        });
    }

    List<Image?> PeriodIcons => iconsPeriod.Count > 0 ? iconsPeriod : icons;

    protected override void Start()
    {
        if (manager.Exists())
        {
            player = Player.onStage;
            // Any other start of the room (from the menu, started again from the pause) is a new training.
            if (!goesOn) (markTimeGame, scoresEarlier, killsEarlier) = (TimeMark.Now(), 0f, 0);
            else if (player.Exists())
            {
                // The score shows on, from where the fallen player left it.
                player.scores += scoresEarlier;
                scoresEarlier = 0f;
                if (player.textScores.Exists()) player.textScores.Content = NumberText.Format(MathF.Floor(player.scores));
            }
            goesOn = false;
        }
        if (manager.Exists() && settings.limitOnStage >= 0)
        {
            manager.periodAdd = settings.periodAdd;
            manager.SetLimitOnStage(settings.limitOnStage);
        }
        else if (PlayerPrefsFile.HasKey(KeyLimit))
        {
            // A training scene entered without the menu's choice keeps the manager's designed values.
            settings = new TrainingManagerSettings(
                PlayerPrefsFile.GetFloat(KeyPeriod, settings.periodAdd),
                PlayerPrefsFile.GetInt(KeyLimit, settings.limitOnStage));
        }

        if (limitOnStage.Exists() && periodAdd.Exists())
        {
            bool chosen = settings.limitOnStage >= 0;
            limitOnStage.Value = chosen ? settings.limitOnStage : defaultLimitOnStage;
            limitOnStage.OnValueChanged.AddListener(ChangeLimitStage);
            ChangeLimitStage(limitOnStage.Value);
            periodAdd.Value = chosen ? settings.periodAdd : defaultPeriodAdd;
            periodAdd.OnValueChanged.AddListener(ChangedPeriodAdd);
            ChangedPeriodAdd(periodAdd.Value);
        }
    }

    /// <summary>Icon i shows exactly when i is below the limit.</summary>
    public void ChangeLimitStage(float valueSlider)
    {
        for (int i = 0; i < icons.Count; i++)
            if (icons[i].Exists()) icons[i]!.Enabled = i < valueSlider;
    }

    /// <summary>Packs the icons towards the first for a short period and spreads them to their designed places for a long one.</summary>
    public void ChangedPeriodAdd(float valueSlider)
    {
        var row = PeriodIcons;
        if (startPositionIcons.Count != row.Count)
        {
            startPositionIcons.Clear();
            foreach (var icon in row) startPositionIcons.Add(icon.Exists() ? icon.RectTransform.AnchoredPosition : default);
        }
        if (row.Count == 0 || !row[0].Exists() || !periodAdd.Exists()) return;
        float max = periodAdd.MaxValue;
        float t = max == 0f ? 1f : MathX.Clamp01((spreadAtZero * max + valueSlider) / max);
        var first = row[0]!.RectTransform.AnchoredPosition;
        for (int i = 0; i < row.Count; i++)
            if (row[i].Exists()) row[i]!.RectTransform.AnchoredPosition = first + t * (startPositionIcons[i] - first);
    }

    protected override void OnDestroy()
    {
        if (manager.Exists())
        {
            float scores = scoresEarlier + (player is not null ? player.scores : 0f);
            int kills = killsEarlier + ManagerZombies.kills;
            GameResult.SetParametr("scoresTraining", (int)MathF.Floor(scores));
            GameResult.SetParametr("timeTraining", GameResult.ResultTime(TimeMark.Now() - markTimeGame));
            GameResult.SetParametr("kills", NumberText.Format(kills));
            // Only a fallen player leaves the room for the same training again.
            goesOn = player is not null && player.isDead;
            (scoresEarlier, killsEarlier) = goesOn ? (scores, kills) : (0f, 0);
        }
        else if (limitOnStage.Exists() && periodAdd.Exists())
        {
            settings = new TrainingManagerSettings(periodAdd.Value, (int)MathF.Floor(limitOnStage.Value));
            markTimeGame = TimeMark.Now();
            (scoresEarlier, killsEarlier) = (0f, 0);
            PlayerPrefsFile.SetFloat(KeyPeriod, settings.periodAdd);
            PlayerPrefsFile.SetInt(KeyLimit, settings.limitOnStage);
            PlayerPrefsFile.Save();
        }
    }
}
