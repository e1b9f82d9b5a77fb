using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The cudgel a thrower carries: held (behaviour disabled) it moves with the hand; thrown it
/// leaves the hand with its world pose, flies under gravity, spins and lies where it falls.
/// It hurts nobody: nothing reads <see cref="damage"/>.
/// </summary>
public class CudgelZombie : Behaviour
{
    public int damage = 1;
    /// <summary>Spin in flight, degrees per second.</summary>
    public int speedRotate;
    public float scaleGravity = 1f;
    /// <summary>World y at which the flight ends.</summary>
    public float floor;
    [Runtime] public Vector3 speed;
    [Runtime] public Vector3 position;

    /// <summary>Launch at <paramref name="speed"/> units a second along <paramref name="angle"/> degrees.</summary>
    public void SetSpeed(float speed, float angle)
    {
        Transform.SetParent(null, true);
        float a = angle * MathX.Deg2Rad;
        this.speed = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * speed;
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        speed.Y += Physics2D.Gravity.Y * scaleGravity * step;
        var p = Transform.Position;
        position = p + new Vector3(speed.X, speed.Y, 0f) * step;
        Transform.Position = position;
        Transform.Rotate(step * speedRotate);
        if (position.Y < floor) Enabled = false;
    }
}
