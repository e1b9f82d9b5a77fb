/*
 * Start schedules UpdateTransform by name every timeStep seconds, and each call draws one number
 * that sets both tilt and zoom.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>A UI picture that tilts and zooms at random at a fixed rhythm, largest at the steepest tilts.</summary>
public class BackgroundImage : Behaviour
{
    public float angleMax;
    public float scaleMax = 1f;
    public float timeStep = 0.30769f;
    [Runtime] public float randValue;
    [Runtime] public float scale = 1f;

    RectTransform? rectTrans;

    protected override void Start()
    {
        rectTrans = GetComponent<RectTransform>();
        if (timeStep > 0f) InvokeRepeating(nameof(UpdateTransform), timeStep, timeStep);
    }

    public void UpdateTransform()
    {
        randValue = GameRandom.Range(0, 1001) / 1000f;
        var t = rectTrans.Exists() ? rectTrans.Transform : Transform;
        t.LocalRotation = -angleMax + randValue * 2f * angleMax;
        // Distance from the middle draw, 0.5, drives the zoom: with angleMax 10 and scaleMax 1.2,
        // a draw of 0.75 tilts by 5 and scales to 1.1.
        scale = 1f + (scaleMax - 1f) * MathF.Min(2f * MathF.Abs(0.5f - randValue), 1f);
        t.LocalScale = new Vector3(scale, scale, 1f);
    }
}
