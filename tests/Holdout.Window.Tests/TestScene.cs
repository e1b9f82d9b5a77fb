using System.Numerics;
using Holdout.Engine;

namespace Holdout.Window.Tests;

/// <summary>
/// The window test scene: a tinted sprite, a rotated sprite, two overlapping sprites sorted
/// against their creation order, a line, Cyrillic text on the screen layer, and a sprite drawn
/// with the hole shader with one hole.
/// </summary>
public sealed class TestScene
{
    public const string CyrillicText = "Привет, мир! Ёж";
    public static readonly Color Background = new(0.1f, 0.1f, 0.12f, 1f);

    public Camera Camera = null!;
    public SpriteRenderer Tinted = null!, Rotated = null!, Under = null!, Over = null!, Holed = null!;
    public LineRenderer Line = null!;
    public TextLayer Text = null!;

    public static Texture Solid(int w, int h, Color32 c, string name)
    {
        var t = new Texture(w, h, name: name);
        t.Fill(c);
        return t;
    }

    public void Build(Scene _)
    {
        SortingLayers.Define("Default", "Front");
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera = camGo.AddComponent<Camera>();
        Camera.OrthographicSize = 5;
        Camera.BackgroundColor = Background;

        var white = Solid(32, 32, new Color32(255, 255, 255, 255), "white");

        // Tinted: a white sprite shown red, 1×1 unit at (-6, 2).
        Tinted = Add("tinted", Sprite.Create(white, 32), new Vector3(-6, 2, 0));
        Tinted.Color = new Color(1, 0, 0, 1);

        // Rotated: a green 2×2 square turned 45° at (-2, 2).
        Rotated = Add("rotated", Sprite.Create(Solid(64, 64, new Color32(0, 255, 0, 255), "green"), 32), new Vector3(-2, 2, 0));
        Rotated.Transform.LocalRotation = 45;

        // Overlap: the blue one is created first but has the higher order, so it is drawn on top.
        Over = Add("over", Sprite.Create(Solid(64, 64, new Color32(0, 0, 255, 255), "blue"), 32), new Vector3(2.5f, 2, 0));
        Over.SortingOrder = 2;
        Under = Add("under", Sprite.Create(Solid(64, 64, new Color32(255, 255, 0, 255), "yellow"), 32), new Vector3(2, 2.5f, 0));
        Under.SortingOrder = 1;

        // Line: white, 0.2 units wide, from (-7, -1) to (7, -1).
        var lineGo = new GameObject("line");
        Line = lineGo.AddComponent<LineRenderer>();
        Line.SetPositions([new Vector3(-7, -1, 0), new Vector3(7, -1, 0)]);
        Line.Width = 0.2f;
        Line.Color = Color.White;
        Line.SortingLayerName = "Front";

        // Hole shader: a 64×64 magenta sprite (2×2 units at (5, -3)) with one hole at its centre
        // and a red blood ring around it.
        var holeTex = Solid(16, 16, new Color32(0, 0, 0, 255), "hole");
        var bloodTex = Solid(32, 32, new Color32(200, 0, 0, 255), "blood");
        Holed = Add("holed", Sprite.Create(Solid(64, 64, new Color32(255, 0, 255, 255), "magenta"), 32), new Vector3(5, -3, 0));
        var m = Holed.Material;
        m.Shader = Shader.SpriteHoles;
        m.SetTexture("_HoleTex", holeTex);
        m.SetTexture("_BloodTex", bloodTex);
        m.SetVector("PositionHole1", new Vector4(32, 32, 0, 0));
        m.SetInt("CurrentHole", 1);
        m.SetInt("_WidthMainTex", 64);
        m.SetInt("_HeightMainTex", 64);

        Text = new TextLayer { Text = CyrillicText, Position = new Vector2(40, 120), Size = 48 };
        Graphics.AddScreenLayer(Text);
    }

    static SpriteRenderer Add(string name, Sprite sprite, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }
}

/// <summary>Draws one text on the screen list, as a UI canvas would.</summary>
public sealed class TextLayer : IScreenLayer
{
    public string Text = "";
    public Vector2 Position;
    public float Size = 32;
    public Color Color = Color.White;
    public int SortingOrder => 0;

    /// <summary>The text block in screen pixels (lower-left corner at <see cref="Position"/>).</summary>
    public Rect Box => new(Position.X, Position.Y, Font.Default.MeasureText(Text, Size).X, Font.Default.MeasureText(Text, Size).Y);

    public void DrawScreen(DrawList screen) => screen.DrawText(Font.Default, Text, Position, Size, Color, TextAnchor.LowerLeft);
}
