using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Small helpers that put the art into the world for the gallery's pages.</summary>
public static class GalleryWorld
{
    /// <summary>Where the rooms' wall meets their floor (the room pictures are placed so their pivot sits at x −8 on it).</summary>
    public static float FloorLine => RoomArt.HallFloor;

    public static readonly Color LabelColor = new(0.9f, 0.86f, 0.78f);
    public static readonly Color DimLabelColor = new(0.66f, 0.62f, 0.55f);

    /// <summary>A caption in the world, with a dark shadow so it reads over the room.</summary>
    public static TextRenderer Label(Transform parent, string text, Vector2 at, float size = 0.17f, Color? color = null, TextAnchor anchor = TextAnchor.UpperCenter)
    {
        var shadow = new GameObject("Label shadow", parent).AddComponent<TextRenderer>();
        shadow.Transform.LocalPosition = new Vector3(at + new Vector2(0.018f, -0.018f), 0f);
        var label = new GameObject("Label", parent).AddComponent<TextRenderer>();
        label.Transform.LocalPosition = new Vector3(at, 0f);
        foreach (var t in new[] { shadow, label })
        {
            t.Text = text;
            t.Size = size;
            t.Anchor = anchor;
            t.SortingOrder = t == label ? 901 : 900;
        }
        shadow.Color = new Color(0, 0, 0, 0.85f);
        label.Color = color ?? LabelColor;
        return label;
    }

    public static SpriteRenderer Sprite(Transform parent, Sprite sprite, Vector2 at, int order, float scale = 1f, float angle = 0f)
    {
        var go = new GameObject(sprite.Name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.Transform.LocalRotation = angle;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A sprite that plays a sheet animation.</summary>
    public static GalleryFrames Animated(Transform parent, SheetAnimation animation, Vector2 at, int order, float scale = 1f, float offset = 0f, float rest = 0.6f)
    {
        var r = Sprite(parent, animation.Frames[0], at, order, scale);
        var frames = r.GameObject.AddComponent<GalleryFrames>();
        frames.animation = animation;
        frames.offset = offset;
        frames.rest = rest;
        return frames;
    }

    /// <summary>A figure assembled from its parts with its feet at <paramref name="floor"/>, playing a clip or holding a pose.</summary>
    public static RigFigure Figure(GalleryArt art, Transform parent, string rig, string skin, string clipOrPose, Vector2 floor, int order, float offset = 0f)
    {
        var r = art.Rigs[rig];
        var figure = r.Assemble(skin, art.Sprites.Find, parent, $"{skin} {clipOrPose}");
        figure.Root.Transform.LocalPosition = new Vector3(floor, 0f);
        figure.Group.SortingOrder = order;
        if (r.FindClip(clipOrPose) is { } clip)
        {
            var poser = figure.Root.AddComponent<GalleryPoser>();
            poser.figure = figure;
            poser.clip = clip;
            poser.offset = offset;
        }
        else figure.Apply(clipOrPose);
        return figure;
    }

    /// <summary>A flat colour over a world rectangle (darkening the room behind a page).</summary>
    public static SpriteRenderer Shade(Transform? parent, Rect area, Color color, int order)
    {
        var go = new GameObject("Shade", parent);
        go.Transform.LocalPosition = new Vector3(area.Center, 0f);
        go.Transform.LocalScale = new Vector3(area.Width, area.Height, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.Create(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f, name: "shade");
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }
}
