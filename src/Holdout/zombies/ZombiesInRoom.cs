using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Runs one room of the house: scales the room's zombie managers (on its object and below it) to the
/// corridor the session has reached, shows the room's glitching title and the zombies left,
/// shortens the managers' waits as the room's object moves, and once every zombie of the room
/// is dead shows the completion title, darkens the screen, flips the designer's switches, books
/// the corridor and loads <see cref="sceneReplay"/>. When the scene ends with the player dead
/// while the room runs, it books the result and the game over.
/// <para>
/// Runs its creation step before the managers' (they are ordered after the default), so the
/// raised totals are what they count; a manager created earlier takes the rise through
/// <see cref="ManagerZombies.AddTotal"/>.
/// </para>
/// <para>
/// The room's own fade catches the pointer while the scene's fade overlay still covers the
/// screen; once the overlay has revealed the room, which plays from then on, the pointer goes
/// through to the room's controls even while the darkening lingers.
/// </para>
/// </summary>
public class ZombiesInRoom : Behaviour, IScreenApperance
{
    /// <summary>Extra on-stage limit given out beyond the designed room, at most.</summary>
    public const int MaxExtraLimit = 12;

    public Transform? container;
    /// <summary>Room index as designed; raised at creation to the session's corridor. Shown as room + 1.</summary>
    public int room;
    /// <summary>Room index at which the difficulty level reaches 1.</summary>
    public int roomMax = 15;
    /// <summary>Extra zombies of the whole room at level ratio 1, shared out among the managers.</summary>
    public int zombiesMax = 50;
    /// <summary>Distance of the room's wall from its origin; 0 switches the wall coupling off.</summary>
    public float wallRoom = 10f;
    public string sceneReplay = "";
    /// <summary>Seconds from completion to loading <see cref="sceneReplay"/>.</summary>
    public float timerComplete = 8f;
    /// <summary>Seconds from completion to the title animation, the switches and the fade.</summary>
    public float timerDisplayText = 5f;
    public Image? imageFade;
    public Text? titleOfLevel;
    public Text? numZombies;
    public Text? titleOfComplete;
    /// <summary>Objects whose active state is flipped once, <see cref="timerDisplayText"/> after completion.</summary>
    public List<GameObject?> switchingActive = new();

    /// <summary>When the zombies-left counter first shows and how often it is redrawn (it also checks for completion).</summary>
    public float counterDelay = 10f, counterPeriod = 5f;
    /// <summary>The titles' glitch: a jump every <see cref="glitchPeriod"/> for <see cref="glitchTime"/> at the start.</summary>
    public float glitchPeriod = 0.05f, glitchTime = 0.25f;
    /// <summary>The completion title's glitch, from <see cref="timerDisplayText"/> on.</summary>
    public float completeGlitchPeriod = 0.15f, completeGlitchTime = 0.6f;
    /// <summary>The fade-in: from <see cref="fadeDelay"/>, <see cref="speedHide"/> alpha off every <see cref="fadeStep"/>.</summary>
    public float fadeDelay = 1.5f, fadeStep = 0.1f, speedHide = 0.3f;
    /// <summary>The screen's darkening starts at this alpha after completion.</summary>
    public float completeAlpha = 0.7f;

    [Runtime] public Vector3 startPosition;
    [Runtime] public float timer = -1f;
    [Runtime] public int totalNumZombies;
    [Runtime] public float colorAlpha;
    /// <summary>The difficulty level worked out at creation, 0 to 1.</summary>
    [Runtime] public float level;

    ManagerZombies[] managerZombies = [];
    string titleText = "";
    bool switched;
    bool booked;
    bool finished;
    Player? player;

    /// <summary>The managers of the room: on its object in component order, then those below it.</summary>
    public IReadOnlyList<ManagerZombies> Managers => managerZombies;

    /// <summary>True from the moment the room has seen its last zombie die.</summary>
    public bool IsComplete => timer >= 0f;

    /// <summary>The difficulty level of room index <paramref name="room"/>: a quarter circle rising fast, then flattening at 1.</summary>
    public static float Level(int room, int roomMax)
    {
        double t = roomMax > 0 ? Math.Min((double)room / roomMax, 1.0) : 1.0;
        if (t < 0) t = 0;
        return (float)(Math.Floor(Math.Sqrt(1.0 - (1.0 - t) * (1.0 - t)) * 10000.0) / 10000.0);
    }

    protected override void Awake()
    {
        managerZombies = GetComponentsInChildren<ManagerZombies>(includeInactive: true);
        int n = managerZombies.Length;

        int extra = Math.Clamp(room - roomMax, 0, MaxExtraLimit);
        Log.Info("ZombiesInRoom.limitOnStage:" + NumberText.Format(extra));
        for (int i = 0; i < extra && n > 0; i++) managerZombies[i % n].limitOnStage++;

        room = Math.Max(room, SettingsStartGame.currentCorridor);
        level = Level(room, roomMax);
        Log.Info("ZombiesInRoom.level:" + NumberText.Format(level));
        float c = MathX.Clamp01(level);
        double r = roomMax > 0 ? Math.Floor((double)room / roomMax * 1000.0) / 1000.0 : 1.0;
        int share = n > 0 ? zombiesMax / n : 0;

        totalNumZombies = 0;
        foreach (var m in managerZombies)
        {
            m.periodAdd = MathF.Floor((m.periodAdd + (m.minPeriod - m.periodAdd) * c) * 100f) / 100f;
            m.timeStart = MathF.Floor((m.timeStart + (2f - m.timeStart) * c) * 100f) / 100f;
            m.scaleSpeedMove = MathX.Round(m.scaleSpeedMove + c * (m.scaleSpeedMoveMax - m.scaleSpeedMove), 2);
            m.AddTotal((int)Math.Floor(r * share));
            totalNumZombies += m.total;
        }
        if (titleOfLevel.Exists()) titleText = titleOfLevel.Content;
    }

    protected override void Start()
    {
        player = Player.onStage.Alive();
        if (container.Exists()) Transform.SetParent(container, worldPositionStays: true);
        if (imageFade.Exists())
        {
            imageFade.Enabled = true;
            imageFade.RaycastTarget = true;
            imageFade.GameObject.SetActive(true);
        }
        if (titleOfComplete.Exists()) titleOfComplete.RaycastTarget = false;
        startPosition = Transform.Position;

        InvokeRepeating(nameof(UpdateTimer), counterDelay, counterPeriod);
        InvokeRepeating(nameof(DisposeTitle), 0f, glitchPeriod);
        Invoke(nameof(StopDisposeTitle), glitchTime);
        InvokeRepeating(nameof(HideImage), fadeDelay, fadeStep);

        if (titleOfLevel.Exists())
        {
            titleOfLevel.Enabled = true;
            titleOfLevel.Content = NumberText.Format(room + 1) + titleText;
        }
        if (titleOfComplete.Exists()) titleOfComplete.Enabled = false;
        // The counter's first reading, before its first check.
        ShowLeft(Left);
    }

    readonly char[] leftChars = new char[12];

    /// <summary>The counter, written from a buffer of its own (no string every few seconds).</summary>
    void ShowLeft(int left)
    {
        if (!numZombies.Exists()) return;
        if (left.TryFormat(leftChars, out int n, default, NumberText.Culture)) numZombies.SetContent(leftChars.AsSpan(0, n));
    }

    /// <summary>The scene's overlay has faded out: the room is in play and its fade stops taking clicks.</summary>
    public void OnScreenApperance(string nameObject)
    {
        if (imageFade.Exists()) imageFade.RaycastTarget = false;
    }

    /// <summary>One step of the fade-in.</summary>
    public void HideImage()
    {
        if (!imageFade.Exists())
        {
            CancelInvoke(nameof(HideImage));
            return;
        }
        var col = imageFade.Color with { A = imageFade.Color.A - speedHide };
        imageFade.Color = col;
        if (col.A <= 0f)
        {
            imageFade.GameObject.SetActive(false);
            CancelInvoke(nameof(HideImage));
        }
    }

    /// <summary>One jump of the titles' glitch.</summary>
    public void DisposeTitle()
    {
        if (!titleOfComplete.Exists()) return;
        var t = titleOfComplete.Transform;
        t.Rotate(GameRandom.Range(1, 7) * 10f);
        var p = t.LocalPosition;
        t.LocalPosition = p with { X = GameRandom.Range(-60, 60) };
        float s = GameRandom.Range(50f, 250f) / 100f;
        t.LocalScale = new Vector3(s, 2f / s, 1f);
        CopyTitle();
    }

    /// <summary>Ends the glitch: the titles stand straight again.</summary>
    public void StopDisposeTitle()
    {
        CancelInvoke(nameof(DisposeTitle));
        if (!titleOfComplete.Exists()) return;
        var t = titleOfComplete.Transform;
        t.LocalPosition = t.LocalPosition with { X = 0f };
        t.LocalRotation = 0f;
        t.LocalScale = Vector3.One;
        CopyTitle();
    }

    void CopyTitle()
    {
        if (!titleOfLevel.Exists() || !titleOfComplete.Exists()) return;
        var from = titleOfComplete.Transform;
        var to = titleOfLevel.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    /// <summary>Zombies of the room not yet killed; never below 0.</summary>
    public int Left => Math.Max(totalNumZombies - ManagerZombies.kills, 0);

    bool AllReleased()
    {
        foreach (var m in managerZombies)
            if (m.Exists() && m.total != 0) return false;
        return true;
    }

    /// <summary>Shows the zombies left and, when none is left to come or alive, completes the room.</summary>
    public void UpdateTimer()
    {
        int left = Left;
        ShowLeft(left);
        if (left != 0) return;
        timer = 0f;
        if (!AllReleased())
        {
            timer = -1f;
            return;
        }
        CancelInvoke(nameof(UpdateTimer));
        InvokeRepeating(nameof(DisposeTitle), timerDisplayText, completeGlitchPeriod);
        Invoke(nameof(StopDisposeTitle), timerDisplayText + completeGlitchTime);
        if (titleOfComplete.Exists()) titleOfComplete.Enabled = true;
        if (titleOfLevel.Exists()) titleOfLevel.Enabled = false;
        if (imageFade.Exists())
        {
            imageFade.RaycastTarget = false;
            imageFade.Color = imageFade.Color with { A = completeAlpha };
        }
    }

    protected override void FixedUpdate()
    {
        if (timer >= 0f)
        {
            if (timer > timerDisplayText && !switched)
            {
                switched = true;
                for (int i = 0; i < switchingActive.Count; i++)
                {
                    var go = switchingActive[i];
                    if (go.Exists()) go.SetActive(!go.ActiveSelf);
                    switchingActive[i] = null;
                }
            }
            if (imageFade.Exists() && timer > timerDisplayText && colorAlpha < 1f)
            {
                float span = (timerComplete - timerDisplayText) * 0.5f;
                float raw = span > 0f ? MathF.Floor((timer - timerDisplayText) / span * 1000f) / 1000f : 1f;
                colorAlpha = MathX.Clamp(MathF.Abs(raw), completeAlpha, 1f);
                imageFade.Color = imageFade.Color with { A = colorAlpha };
                if (!imageFade.GameObject.ActiveInHierarchy) imageFade.GameObject.SetActive(true);
            }
            // Real seconds: a slowed game does not slow the way on, and a stopped one stops it.
            if (Time.timeScale > 0f) timer += Time.fixedDeltaTime / Time.timeScale;
            if (timer > timerComplete)
            {
                timer = 0f;
                Enabled = false;
                finished = true;
                Book();
                SceneManager.LoadScene(sceneReplay);
            }
        }

        if (wallRoom != 0f)
        {
            float x = Transform.Position.X;
            foreach (var m in managerZombies)
                if (m.Exists()) m.coefficient = MathX.Clamp01(MathF.Max(startPosition.X + wallRoom - x, 0f) / wallRoom);
        }
    }

    /// <summary>The room is done: the session goes to the next corridor with the room's result.</summary>
    void Book()
    {
        if (booked) return;
        booked = true;
        var p = player.Alive() ?? Player.onStage.Alive();
        SettingsStartGame.NextCorridor();
        SettingsStartGame.ResultGame(ManagerZombies.kills,
            p is null ? 0 : (int)MathF.Floor(p.scores),
            p is null ? 0 : (int)MathF.Ceiling(p.moneyHits));
    }

    protected override void OnDestroy()
    {
        // The player may go down with the scene before this does; the one seen at start still tells.
        var p = player.Alive() ?? Player.onStage.Alive() ?? player;
        if (finished || booked) return;
        if (p is not null && p.isDead)
        {
            SettingsStartGame.ResultGame(ManagerZombies.kills, 0, p is null ? 0 : (int)MathF.Ceiling(p.moneyHits));
            SettingsStartGame.GameOver(true);
            return;
        }
        // Left through a door after the last zombie died, before the completion ran out: the
        // corridor is still won.
        if (Left == 0 && AllReleased() && ManagerZombies.totalCurrentScene == 0) Book();
    }
}
