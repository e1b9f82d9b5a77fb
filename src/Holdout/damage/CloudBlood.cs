/*
 * Each activation draws a new speed and replays the animation from frame 1; physics ticks then
 * move the cloud until the animation stops, when it returns to the local position stored at
 * creation and deactivates itself, ready for the next activation.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>A drifting cloud of blood mist that goes back to its place and hides when its animation ends.</summary>
public class CloudBlood : Behaviour
{
    public bool randomAngle;
    /// <summary>Degrees in the data; radians after creation.</summary>
    public float direction;
    public float directionRange;
    public bool useRotationParent;
    public float speed;
    /// <summary>
    /// Width of the random part added to speed, not a ceiling: speed 2 and maxSpeed 3 with a draw
    /// of 0.5 give 3.5 units per physics tick.
    /// </summary>
    public float maxSpeed;

    [Runtime] public float angleParent;
    [Runtime] public AnimatorSprite? animator;
    [Runtime] public Vector3 startPosition;
    [Runtime] public float currentSpeed;

    protected override void Awake()
    {
        animator = GetComponent<AnimatorSprite>();
        direction *= MathX.Deg2Rad;
        if (randomAngle)
        {
            Transform.Rotate(GameRandom.Range(0, 360));
            direction += GameRandom.Range(-directionRange, directionRange) * MathX.Deg2Rad;
        }
        currentSpeed = speed + GameRandom.Value * maxSpeed;
        startPosition = Transform.LocalPosition;
        angleParent = 0f;
    }

    protected override void OnEnable()
    {
        currentSpeed = speed + GameRandom.Value * maxSpeed;
        // Read only on activation, so a parent that turns later does not bend the drift.
        if (useRotationParent && Transform.Parent is { } parent) angleParent = MathX.Angle360(parent.Rotation) * MathX.Deg2Rad;
        if (animator is null) return;
        if (randomAngle) Transform.Rotate(GameRandom.Range(0, 360));
        animator.GotoAndPlay(1);
    }

    protected override void FixedUpdate()
    {
        if (currentSpeed != 0f)
        {
            float a = direction + angleParent;
            Transform.Position += new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * currentSpeed;
        }
        // Without an animator this never runs, and the cloud drifts on.
        if (animator is not null && !animator.isPlaying)
        {
            Transform.LocalPosition = startPosition;
            GameObject.SetActive(false);
        }
    }
}
