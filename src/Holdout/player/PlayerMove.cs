using Holdout.Engine;

namespace Holdout;

/// <summary>What the character is doing with its legs.</summary>
public enum Move
{
    NONE = 0,
    LEFT = 1,
    RIGHT = 2,
    STRIKE = 3,
}

/// <summary>
/// Walks the character left and right between two walls and times its kick. It drives the
/// animator by state names, tells <see cref="Player"/> of a walk's start and a kick's end by
/// the messages "OnStartMove" and "OnStrikeLegComplete", and leaves finding and knocking back
/// the kicked zombies to <see cref="kickTargets"/>.
/// </summary>
public class PlayerMove : Behaviour
{
    /// <summary>The animator state walking starts from.</summary>
    public const string StandState = "Stand";
    public const string StrikeState = "StrikeLeg";

    /// <summary>The moments of a kick's strike attempts and of its end, in seconds from its start.</summary>
    static readonly float[] StrikeTimes = [0.15f, 0.2f, 0.25f, 0.3f, 0.35f];
    const float StrikeCompleteTime = 0.7f;
    const int HitsPerKick = 2;

    public float leftWall, rightWall;
    /// <summary>Walking speed in units per second; its sign is set by the direction.</summary>
    public float speed;
    public TouchButtonPointer? buttonMoveRight, buttonMoveLeft;
    public string stateMove = "", stateMoveBack = "", stateStand = StandState;
    /// <summary>Turn the character by mirroring its x scale when walking.</summary>
    public bool scaleX;
    public AudioClip? soundHitLeg;
    /// <summary>The current action.</summary>
    [Runtime] public Move move = Move.NONE;

    /// <summary>
    /// Who the kick strikes, called with the character's transform, the hits a kick may use and
    /// the message to send back for each target struck; true when the hits were used up. The
    /// zombies' player-strike routine unless replaced.
    /// </summary>
    public static Func<Transform, int, string, bool> kickTargets = ZombieInHome.PlayerStrike;

    AudioSource? sound;
    Animator? animator;
    bool stopStrike;
    bool playSoundHit = true;

    static PlayerMove()
    {
        StaticState.Register(static () => kickTargets = ZombieInHome.PlayerStrike);
    }

    protected override void Start()
    {
        sound = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
        if (buttonMoveLeft.Exists() && buttonMoveRight.Exists())
        {
            buttonMoveLeft.pointerDown.baseEvent.AddListener(MoveLeft);
            buttonMoveLeft.pointerUp.baseEvent.AddListener(MoveStop);
            buttonMoveRight.pointerDown.baseEvent.AddListener(MoveRight);
            buttonMoveRight.pointerUp.baseEvent.AddListener(MoveStop);
        }
    }

    protected override void Update()
    {
        if (GameActions.Down(GameActions.WalkLeft)) MoveLeft();
        if (GameActions.Down(GameActions.WalkRight)) MoveRight();
        if (GameActions.Up(GameActions.WalkLeft) || GameActions.Up(GameActions.WalkRight)) MoveStop();

        if (move is Move.LEFT or Move.RIGHT) Step(Time.deltaTime);
    }

    /// <summary>
    /// One walking frame: whole thousandths of a unit, rounded towards zero so left and right
    /// walk alike, along the character's own x axis, then held between the walls.
    /// </summary>
    public void Step(float deltaTime)
    {
        float raw = speed * deltaTime * 1000f;
        float step = MathF.Sign(raw) * MathF.Floor(MathF.Abs(raw)) * 0.001f;
        Transform.Translate(step, 0f, 0f);
        var p = Transform.Position;
        if (p.X < leftWall) Transform.Position = p with { X = leftWall };
        else if (p.X > rightWall) Transform.Position = p with { X = rightWall };
    }

    bool CanStart() => Enabled && move == Move.NONE && IsStanding();

    bool IsStanding() => !animator.Exists() || animator.GetCurrentStateInfo(0).IsName(StandState);

    public void MoveLeft()
    {
        if (!CanStart()) return;
        speed = -MathF.Abs(speed);
        move = Move.LEFT;
        if (scaleX)
        {
            Play(stateMove);
            var s = Transform.LocalScale;
            Transform.LocalScale = s with { X = -MathF.Abs(s.X) };
        }
        else Play(stateMoveBack);
        SendMessage("OnStartMove", null, SendMessageOptions.DontRequireReceiver);
    }

    public void MoveRight()
    {
        if (!CanStart()) return;
        move = Move.RIGHT;
        speed = MathF.Abs(speed);
        Play(stateMove);
        if (scaleX)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = s with { X = MathF.Abs(s.X) };
        }
        SendMessage("OnStartMove", null, SendMessageOptions.DontRequireReceiver);
    }

    public void MoveStop()
    {
        if (move is not (Move.LEFT or Move.RIGHT)) return;
        move = Move.NONE;
        if (animator.Exists()) animator.Play(stateStand, 0, 0f);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        MoveStop();
    }

    /// <summary>Starts a kick; false when the character is walking, kicking or switched off.</summary>
    public bool PlayStrikeLeg()
    {
        if (move != Move.NONE || !Enabled) return false;
        playSoundHit = true;
        if (animator.Exists()) animator.Play(StrikeState, 0, 0f);
        move = Move.STRIKE;
        stopStrike = false;
        CancelInvoke(nameof(StrikeLeg));
        CancelInvoke(nameof(StrikeLegComplete));
        foreach (float t in StrikeTimes) Invoke(nameof(StrikeLeg), t);
        Invoke(nameof(StrikeLegComplete), StrikeCompleteTime);
        return true;
    }

    /// <summary>One attempt of a kick: strikes what is in reach, and stops trying once two targets were struck.</summary>
    public void StrikeLeg()
    {
        if (!Enabled || stopStrike) return;
        // Training dummies fall to the kick; bullets never harm them.
        if (TestDummy.PlayerStrike(Transform, HitsPerKick)) OnHitStrikeZombie();
        if (kickTargets(Transform, HitsPerKick, nameof(OnHitStrikeZombie)))
        {
            stopStrike = true;
            CancelInvoke(nameof(StrikeLeg));
        }
    }

    /// <summary>A kicked target answers: the kick's sound plays once per kick.</summary>
    public void OnHitStrikeZombie()
    {
        if (!playSoundHit) return;
        if (sound.Exists() && soundHitLeg is not null) sound.PlayOneShot(soundHitLeg);
        playSoundHit = false;
    }

    public void StrikeLegComplete()
    {
        CancelInvoke(nameof(StrikeLeg));
        move = Move.NONE;
        SendMessage("OnStrikeLegComplete", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Cross-fades to <paramref name="state"/> over a tenth of its length (animation and UI events).</summary>
    public void CrossFade(string state)
    {
        if (animator.Exists()) animator.CrossFade(state, 0.1f);
    }

    /// <summary>Declares a named event of the event bus with the character's object.</summary>
    public void DeclareEvent(string name) => GameEvent.DeclareEvent(name, GameObject);

    void Play(string state)
    {
        if (animator.Exists() && state.Length > 0) animator.Play(state, 0, 0f);
    }
}
