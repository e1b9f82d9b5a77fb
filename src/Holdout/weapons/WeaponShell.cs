using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A spent case or dropped magazine: flies on a ballistic path at double speed, spins, and
/// either lands on the floor line, turns flat and slides to a stop, or fades out as it falls.
/// It waits hidden in its weapon's pool until launched.
/// </summary>
public class WeaponShell : Behaviour
{
    /// <summary>Fade out while falling instead of landing.</summary>
    public bool hide;
    /// <summary>The floor line (world y).</summary>
    public float ground;
    /// <summary>Horizontal sliding speed right after landing (world x, sign as given).</summary>
    public float slideOnGround = 1f;
    /// <summary>Sliding time in seconds; the speed falls linearly to 0.</summary>
    public float timeSlide = 1f;
    [Runtime] public Vector3 speed;
    [Runtime] public int currSpeedRotate;
    /// <summary>Found before the first tick.</summary>
    [Runtime] public SpriteRenderer? render;

    float startY;
    float slideLeft;
    float alpha = 1f;
    Vector2 gravity;
    float doubleDelta;
    bool launched;
    bool landed;

    /// <summary>The current alpha of a fading case.</summary>
    public float Alpha => alpha;

    protected override void Start()
    {
        render ??= GetComponent<SpriteRenderer>();
        // A pool object waits hidden, unless it was launched before its first tick (a shot in
        // the frame the weapon was made, or a pool template stored inactive).
        if (!launched) GameObject.SetActive(false);
    }

    /// <summary>Launches this object from <paramref name="position"/> in direction <paramref name="angle"/> (degrees).</summary>
    public void Reset(Vector3 position, Sprite? sprite, float angle, int impulse, int maxSpeedRotate)
    {
        launched = true;
        render ??= GetComponent<SpriteRenderer>();
        if (render is not null)
        {
            render.Sprite = sprite;
            render.Color = Color.White;
        }
        Transform.Position = position;
        Transform.Rotation = angle - 90f;

        // Whole numbers, as the launch speeds in the data are tuned for.
        int v = impulse * GameRandom.Range(70, 125) / 100;
        float a = angle * MathX.Deg2Rad;
        speed = new Vector3(MathF.Cos(a) * v, MathF.Sin(a) * v, 0f);
        currSpeedRotate = GameRandom.Range(0, maxSpeedRotate);

        GameObject.SetActive(true);
        Enabled = true;
        startY = position.Y;
        gravity = Physics2D.Gravity;
        slideLeft = timeSlide;
        alpha = 1f;
        landed = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        doubleDelta = 2f * dt;
        speed.Y += doubleDelta * gravity.Y;
        var p = Transform.Position + speed * doubleDelta;

        if (!landed && currSpeedRotate != 0) Transform.Rotate(dt * currSpeedRotate);

        if (landed || p.Y < ground)
        {
            slideLeft -= dt;
            speed.X = timeSlide > 0f ? slideOnGround * MathX.Clamp(slideLeft / timeSlide, 0f, 1f) : 0f;
            if (!landed)
            {
                // Landing: flat on the floor line, no more fall or spin.
                landed = true;
                speed.Y = 0f;
                gravity.Y = 0f;
                Transform.Rotate(90f);
                currSpeedRotate = 0;
                p.Y = ground;
            }
        }
        Transform.Position = p;

        if (hide)
        {
            float fall = MathF.Abs(ground - startY);
            alpha = fall > 0f ? MathX.Clamp(2f * (p.Y - ground) / fall, 0f, 1f) : p.Y > ground ? 1f : 0f;
            if (render is not null) render.Color = Color.White.WithAlpha(alpha);
            if (alpha <= 0f) GameObject.SetActive(false);
        }
        else if (landed && speed.X == 0f) Enabled = false;
    }
}
