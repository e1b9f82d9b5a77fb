using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The demo figure's legs: walks at the speed its clips ask for (scaled by the state's effective
/// speed, as a zombie does), turns at the walls, and swings at intervals. Answers the animation
/// events of its clips.
/// </summary>
public sealed class DemoWalker : Behaviour
{
    public float leftWall = -1.8f;
    public float rightWall = 1.6f;
    public float strikeEvery = 3f;
    public float firstStrike = 1.5f;

    Animator? animator;
    float speedMove;

    public int Steps { get; private set; }
    public int Hits { get; private set; }

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        animator?.SetBool("move", true);
        InvokeRepeating(nameof(Strike), firstStrike, strikeEvery);
    }

    protected override void Update()
    {
        if (animator is null || speedMove == 0) return;
        var state = animator.GetCurrentStateInfo();
        float facing = MathF.Sign(Transform.LocalScale.X);
        float dx = speedMove * state.EffectiveSpeed * Time.deltaTime * facing;
        var p = Transform.LocalPosition + new Vector3(dx, 0, 0);
        if (p.X > rightWall || p.X < leftWall)
        {
            p.X = MathX.Clamp(p.X, leftWall, rightWall);
            Transform.LocalScale = Transform.LocalScale with { X = -Transform.LocalScale.X };
        }
        Transform.LocalPosition = p;
    }

    public void Strike() => animator?.SetTrigger("strike");

    public void SetWalking(bool walking) => animator?.SetBool("move", walking);

    // ---- animation events ----

    public void StartMove(float speed) => speedMove = speed;

    public void Step() => Steps++;

    public void Hit() => Hits++;
}
