using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The one shake of the view that every explosion shares. It lives on the camera's object, so a
/// rocket removed in the middle of its shake leaves the shake running to its end; a second
/// explosion during a shake lengthens the running one instead of taking the displaced position
/// as the place to return to. At the end, on disabling and on destruction the camera goes back
/// exactly to where it stood before the first explosion.
/// </summary>
public class CameraShake : Behaviour
{
    Vector3 rest;
    float remaining, speed, amplitude;
    bool running;

    /// <summary>A shake is running.</summary>
    public bool Running => running;

    /// <summary>The local position the camera returns to.</summary>
    public Vector3 Rest => rest;

    /// <summary>What the shake adds to the camera's rest position at this moment; zero when none runs.</summary>
    public Vector2 Offset => running
        ? new Vector2(MathX.PingPong(remaining, amplitude), MathX.PingPong(remaining, 1.3f * amplitude))
        : Vector2.Zero;

    /// <summary>The running offset of the shake on <paramref name="camera"/>'s object, zero when there is none.</summary>
    public static Vector2 OffsetOf(GameObject camera)
    {
        var shake = camera.GetComponent<CameraShake>();
        return shake.Exists() ? shake.Offset : Vector2.Zero;
    }

    /// <summary>
    /// Shakes <paramref name="camera"/> (the main camera when none is given) by
    /// <paramref name="distance"/> (x; y 1.3 times it) over <paramref name="periods"/> half-swings
    /// lasting about <paramref name="time"/> seconds. Returns the shake, or null without a camera
    /// or with a time of 0.
    /// </summary>
    public static CameraShake? Shake(float distance, int periods, float time, Camera? camera = null)
    {
        if (time == 0f) return null;
        camera ??= Camera.main;
        if (!camera.Exists()) return null;
        var shake = camera.GetComponent<CameraShake>() ?? camera.GameObject.AddComponent<CameraShake>();
        shake.Begin(distance, periods, time);
        return shake;
    }

    void Begin(float distance, int periods, float time)
    {
        // The rest is taken only when no shake runs: during one the camera is off its place.
        if (!running) rest = Transform.LocalPosition;
        float length = distance * periods * (1f + 0.1f * GameRandom.Value);
        running = true;
        amplitude = distance;
        remaining = MathF.Max(remaining, length);
        speed = length / time;
        Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!running) return;
        if (remaining > 0f)
        {
            var o = Offset;
            Transform.LocalPosition = rest + new Vector3(o.X, o.Y, 0f);
            remaining -= speed * Time.fixedDeltaTime;
        }
        // Exactly 0 ends it too: the last offset must not stay.
        if (remaining <= 0f) Stop();
    }

    /// <summary>Ends the shake now and puts the camera back on its rest position.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        remaining = 0f;
        Transform.LocalPosition = rest;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
