using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Flakes (snow outside a window, dust in its light) that fall and sway inside a rectangle and
/// start again from the top when they reach their own landing height. The object's own sprite
/// renderer is the flakes' style: colour, layer and order.
/// </summary>
public class Showfall : Behaviour
{
    /// <summary>Whether flakes show at all (a setting).</summary>
    public static bool enable = true;

    public int quantity = 50;
    /// <summary>World units a second.</summary>
    public Vector2 gravity;
    /// <summary>The x range the flakes fall in and the y range they land in, in the object's space.</summary>
    public Rect ground;
    public Sprite?[] sprities = [];
    [Runtime] public Showflake[] showflakes = [];

    SpriteRenderer? render;

    static Showfall()
    {
        StaticState.Register(static () => enable = true);
    }

    protected override void Awake()
    {
        if (GameObject.ActiveSelf != enable) GameObject.SetActive(enable);
    }

    protected override void Start()
    {
        render = GetComponent<SpriteRenderer>();
        showflakes = new Showflake[Math.Max(quantity, 0)];
        for (int i = 0; i < showflakes.Length; i++)
        {
            var sprite = sprities.Length > 0 ? sprities[GameRandom.Range(0, sprities.Length)] : null;
            var flake = new Showflake(Transform, render, sprite, gravity, ground);
            float x = GameRandom.Range(ground.XMin, ground.XMax);
            float y = GameRandom.Range(ground.YMin, Transform.Position.Y);
            flake.gameObject.Transform.Position = new Vector3(x, y, Transform.Position.Z);
            flake.startPosition = flake.gameObject.Transform.Position;
            showflakes[i] = flake;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        foreach (var f in showflakes) f.Step(dt);
    }
}

/// <summary>One flake of a <see cref="Showfall"/>: its own object and sprite, falling and swaying.</summary>
public sealed class Showflake
{
    public readonly SpriteRenderer renderer;
    public readonly GameObject gameObject;
    public Vector2 gravity;
    public Rect ground;
    /// <summary>This flake's landing height.</summary>
    public float currentGround;
    public Vector3 startPosition;
    /// <summary>Sway amplitude.</summary>
    public float widthSlide = 1f;

    public Showflake(Transform container, SpriteRenderer? template, Sprite? sprite, Vector2 gravity, Rect ground)
    {
        gameObject = new GameObject("Showflake" + NumberText.Format(container.ChildCount), container);
        renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        if (template is not null)
        {
            renderer.Color = template.Color;
            renderer.SortingLayerID = template.SortingLayerID;
            renderer.SortingOrder = template.SortingOrder;
        }
        this.gravity = gravity;
        this.ground = ground;
        Reset();
    }

    public void Reset()
    {
        var t = gameObject.Transform;
        t.LocalPosition = new Vector3(GameRandom.Range(ground.XMin, ground.XMax), 0f, 0f);
        currentGround = GameRandom.Range(ground.YMin, ground.YMax);
        startPosition = t.Position;
        widthSlide = GameRandom.Range(10, 100) * 0.01f;
    }

    public void Step(float dt)
    {
        if (!gameObject.Exists()) return;
        var t = gameObject.Transform;
        startPosition.X += gravity.X * dt;
        float y = t.Position.Y;
        float next = y + gravity.Y * dt;
        t.Position = new Vector3(startPosition.X + widthSlide * MathF.Cos(y), next, t.Position.Z);
        if (next < currentGround) Reset();
    }
}
