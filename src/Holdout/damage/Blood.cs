using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// One flying drop of blood: a frame-animated sprite that falls under a constant per-tick
/// gravity until it is below its floor, then lies there as a stain whose picture matches the
/// flight frame it landed on.
/// </summary>
public class Blood : Behaviour
{
    public int angle;
    public float angleScatter;
    /// <summary>World units per physics tick.</summary>
    public float speed;
    /// <summary>Added to the velocity every physics tick.</summary>
    public Vector2 gravity;
    /// <summary>Floor stains, one per frame of the flight animation.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public SpriteRenderer? renderOnFloor;
    public float floor;
    public Vector2 move;

    [Runtime] public AnimatorSprite? animator;
    [Runtime] public int speedAnimation;
    [Runtime] public SpriteRenderer? render;
    [Runtime] public Transform? transformMove;
    [Runtime] public Vector3 lastPositionObject;

    protected override void Awake()
    {
        animator = GetComponent<AnimatorSprite>();
        speedAnimation = animator is not null ? animator.speed : 0;
        render = GetComponent<SpriteRenderer>();
    }

    protected override void OnEnable() => Restart();

    /// <summary>Flies again from the first frame (a ring place being reused).</summary>
    public void Restart()
    {
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.SwitchRandomAnimation();
            animator.GotoAndPlay(1);
            animator.speed = GameRandom.Range(speedAnimation - 10, speedAnimation);
        }
        if (render is not null) render.Enabled = true;
        if (renderOnFloor is not null) renderOnFloor.Enabled = false;
        RandomMove();
    }

    void RandomMove()
    {
        float a = GameRandom.Range(angle - angleScatter, angle + angleScatter) * MathX.Deg2Rad;
        move = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
    }

    protected override void Start()
    {
        Transform.Rotate(GameRandom.Range(0, 360));
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * (1f + 0.3f * GameRandom.Value), s.Y * (1f + 0.3f * GameRandom.Value), 0f);
        if (move == Vector2.Zero) RandomMove();
        if (renderOnFloor is not null) renderOnFloor.Enabled = false;
    }

    public void SetMove(float speed, float angleRad) => move = new Vector2(MathF.Cos(angleRad) * speed, MathF.Sin(angleRad) * speed);

    public void SetScale(float scaleX, float scaleY) => Transform.LocalScale = new Vector3(scaleX, scaleY, 0f);

    public void SetObjectMove(Transform transform)
    {
        transformMove = transform;
        lastPositionObject = transform.Position;
    }

    /// <summary>Sent by the hit effects: the drop lands at the height of the entity hit; a wall keeps the floor it has.</summary>
    public void OnEffectHitBullet(HitBullet hitBullet)
    {
        var entity = hitBullet.raycastHit.Collider?.GetComponentInParent<Entity>();
        if (entity is not null) floor = entity.Transform.Position.Y;
        Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (transformMove is not null)
        {
            var p = transformMove.Position;
            if (lastPositionObject.Length() != p.Length())
            {
                move += new Vector2(p.X - lastPositionObject.X, p.Y - lastPositionObject.Y);
                transformMove = null;
            }
        }
        move += gravity;
        var pos = Transform.Position;
        pos.X += move.X;
        pos.Y += move.Y;
        Transform.Position = pos;
        if (pos.Y < floor) Land();
    }

    void Land()
    {
        int frame = 1;
        if (animator is not null)
        {
            frame = animator.currentFrame;
            animator.Stop();
            animator.Enabled = false;
        }
        if (renderOnFloor is not null)
        {
            renderOnFloor.Enabled = true;
            if (sprites.Length > 0) renderOnFloor.Sprite = sprites[Math.Clamp(frame - 1, 0, sprites.Length - 1)];
            bool fx = GameRandom.Value > 0.5f, fy = GameRandom.Value > 0.5f;
            renderOnFloor.FlipX = fx;
            renderOnFloor.FlipY = fy;
            if (render is not null)
            {
                render.FlipX = fx;
                render.FlipY = fy;
            }
        }
        if (render is not null) render.Enabled = false;
        Enabled = false;
        Transform.Rotation = 0f;
    }
}
