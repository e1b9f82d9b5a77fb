using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The main camera of a scene: orthographic, ten units in front, over the night's dark.</summary>
public static class SceneCamera
{
    /// <summary>The rooms' pictures are 16 × 9 units: a view this half-height shows one from floor to ceiling.</summary>
    public const float RoomHalfHeight = 4.5f;

    /// <summary>What shows where no picture is.</summary>
    public static readonly Color Night = new(0.03f, 0.03f, 0.04f);

    /// <summary>The camera object tagged "MainCamera", centred at <paramref name="x"/>.</summary>
    public static Camera Create(float x = 0f, float halfHeight = RoomHalfHeight, Color? background = null)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(x, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = halfHeight;
        cam.BackgroundColor = background ?? Night;
        return cam;
    }
}
