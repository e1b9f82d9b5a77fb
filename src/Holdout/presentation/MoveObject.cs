using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>Moves an object at a constant velocity along its own axes.</summary>
public class MoveObject : Behaviour
{
    public bool activation = true;
    /// <summary>The object moved; this one when not set.</summary>
    public Transform? objectMove;
    /// <summary>Units a second in the object's own axes.</summary>
    public Vector2 speed;
    [Runtime] public Vector3 startPosition;

    protected override void Start()
    {
        if (!objectMove.Exists()) objectMove = Transform;
        startPosition = objectMove.Position;
    }

    protected override void Update()
    {
        if (!activation || !objectMove.Exists()) return;
        float dt = Time.deltaTime;
        objectMove.Translate(speed.X * dt, speed.Y * dt, 0f);
    }

    /// <summary>Switches the motion over and puts the object back where it started.</summary>
    public void Reset()
    {
        activation = !activation;
        if (objectMove.Exists()) objectMove.Position = startPosition;
    }
}
