using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The orthographic camera: it shows 2 × <see cref="OrthographicSize"/> world units of height
/// around its object's world position (so a shake on its local position moves the view).
/// Screen coordinates are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> enabled = new();

    /// <summary>Half the visible height in world units.</summary>
    [field: Designer] public float OrthographicSize { get; set; } = 5f;

    [field: Designer] public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in ascending depth; the main camera is the first enabled "MainCamera"-tagged one.</summary>
    [field: Designer] public float Depth { get; set; }

    /// <summary>The part of the screen the camera draws into, as fractions (0..1) of the screen.</summary>
    [field: Designer] public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public bool Orthographic => true;

    public int PixelWidth => Math.Max(1, (int)MathF.Round(Rect.Width * Screen.width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(Rect.Height * Screen.height));

    /// <summary>The screen rectangle in pixels the camera draws into.</summary>
    public Rect PixelRect => new(MathF.Round(Rect.X * Screen.width), MathF.Round(Rect.Y * Screen.height), PixelWidth, PixelHeight);

    /// <summary>Width over height of the camera's pixels.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null if none.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in enabled)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => enabled.Where(c => c.IsActiveAndEnabled).ToArray();

    public static int allCamerasCount => enabled.Count(c => c.IsActiveAndEnabled);

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / PixelHeight;

    /// <summary>The visible world rectangle (ignores the camera's rotation).</summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize, w = h * Aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>World x/y to screen pixels (bottom-left origin) for this camera.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var p = Transform.Position;
            float s = PixelHeight / (2f * OrthographicSize);
            var pr = PixelRect;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y)
                * Matrix3x2.CreateRotation(-Transform.Rotation * MathX.Deg2Rad)
                * Matrix3x2.CreateScale(s)
                * Matrix3x2.CreateTranslation(pr.X + pr.Width / 2f, pr.Y + pr.Height / 2f);
        }
    }

    public Matrix3x2 ScreenToWorldMatrix => Matrix3x2.Invert(WorldToScreenMatrix, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>Screen pixels (z: distance in front of the camera) to a world point; z of the result is the camera's z + screen z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), ScreenToWorldMatrix);
        return new Vector3(w.X, w.Y, Transform.Position.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels; z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(s.X, s.Y, world.Z - Transform.Position.Z);
    }

    /// <summary>Viewport coordinates (0..1 across the camera's rectangle) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var pr = PixelRect;
        return ScreenToWorldPoint(new Vector3(pr.X + v.X * pr.Width, pr.Y + v.Y * pr.Height, v.Z));
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var pr = PixelRect;
        return new Vector3((s.X - pr.X) / pr.Width, (s.Y - pr.Y) / pr.Height, s.Z);
    }

    /// <summary>The ray from the screen point straight into the scene (+z).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => new(ScreenToWorldPoint(screen with { Z = 0 }), Vector3.UnitZ);

    protected internal override void OnEnable() { if (!enabled.Contains(this)) enabled.Add(this); }
    protected internal override void OnDisable() => enabled.Remove(this);

    static Camera() => StaticState.Register(enabled.Clear);
}
