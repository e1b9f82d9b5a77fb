using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A small controller for a figure's animation state machine: D walks it forward and A back
/// (states "Move", "MoveBack", "Stand"), and the events its clips declare by name go to the
/// event bus and to this object's own answers.
/// </summary>
public class AnimatorPlayer : Behaviour
{
    [Runtime] public bool isMove;
    public string clipMove = "";
    /// <summary>X movement per physics tick, in the object's own axes; its sign follows the key.</summary>
    public float speed;
    public ListenerEventAnimation[] listenersEventsAnimation = Array.Empty<ListenerEventAnimation>();
    /// <summary>The state machine on the same object, found before the first tick.</summary>
    [Runtime] public Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.D))
        {
            animator?.Play("Move");
            speed = MathF.Abs(speed);
            isMove = true;
        }
        else if (Input.GetKeyDown(KeyCode.A))
        {
            animator?.Play("MoveBack");
            speed = -MathF.Abs(speed);
            Log.Info("speed:" + NumberText.Format(speed));
            isMove = true;
        }
        if (Input.GetKeyUp(KeyCode.A) || Input.GetKeyUp(KeyCode.D))
        {
            animator?.Play("Stand");
            isMove = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (isMove) Transform.Translate(speed, 0f, 0f);
    }

    /// <summary>Called by animation data: announces <paramref name="name"/> on the bus, then raises this object's answers to it.</summary>
    public void DeclareEvent(string name)
    {
        GameEvent.DeclareEvent(name, GameObject);
        for (int i = 0; i < listenersEventsAnimation.Length; i++)
            if (listenersEventsAnimation[i] is { } listener && listener.name == name) listener.call?.Invoke();
    }

    /// <summary>Called by animation data: fades the state machine to <paramref name="state"/> over 0.1 of its length.</summary>
    public void CrossFade(string state) => animator?.CrossFade(state, 0.1f);
}
