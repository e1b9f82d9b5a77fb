using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Holdout.Window.Bench;

/// <summary>
/// N sprites (four 32×32 textures, random places and turns) as an engine scene, and the same
/// sprites as window-library textures, sampled the same way, drawn by raw Raylib-cs calls.
/// </summary>
public sealed class SpriteScene : IDisposable
{
    readonly List<(int Texture, Vector2 Screen, float Rotation, Color32 Tint)> placements = new();
    readonly Texture2D[] raw = new Texture2D[4];

    public SpriteScene(int sprites, int width, int height)
    {
        Width = width;
        Height = height;
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        GameRandom.Seed(7);

        var textures = new Texture[4];
        var colours = new[] { new Color32(230, 60, 60, 255), new Color32(60, 200, 80, 255), new Color32(70, 90, 230, 255), new Color32(220, 200, 40, 255) };
        for (int i = 0; i < 4; i++)
        {
            textures[i] = new Texture(32, 32, name: "t" + i);
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    textures[i].SetPixel32(x, y, ((x / 8 + y / 8) & 1) == 0 ? colours[i] : new Color32(255, 255, 255, 200));
        }
        var spriteOf = textures.Select(t => Sprite.Create(t, 32f)).ToArray();

        for (int i = 0; i < sprites; i++)
            placements.Add((i % 4, new Vector2(GameRandom.Range(0f, width), GameRandom.Range(0f, height)), GameRandom.Range(0f, 360f),
                new Color32((byte)GameRandom.Range(128, 256), 255, 255, 255)));

        SceneManager.Register("Bench", _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = height / 2f / 32f;     // one texture pixel per screen pixel
            camera.BackgroundColor = new Color32(48, 76, 120, 255);
            cam.Transform.LocalPosition = new Vector3(width / 2f / 32f, height / 2f / 32f, -10);
            foreach (var p in placements)
            {
                var go = new GameObject("s");
                go.Transform.LocalPosition = new Vector3(p.Screen.X / 32f, p.Screen.Y / 32f, 0);
                go.Transform.LocalRotation = p.Rotation;
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = spriteOf[p.Texture];
                r.Color = p.Tint;
            }
        });
        SceneManager.LoadNow("Bench");

        // The same pixels as window-library textures for the raw path (top row first there).
        for (int i = 0; i < 4; i++)
        {
            var px = textures[i].GetPixels32();
            var flipped = new Color32[px.Length];
            for (int y = 0; y < 32; y++) Array.Copy(px, y * 32, flipped, (31 - y) * 32, 32);
            unsafe
            {
                fixed (Color32* data = flipped)
                {
                    var image = new Raylib_cs.Image { Data = data, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    raw[i] = RL.LoadTextureFromImage(image);
                    // Sampled as the engine samples its textures (bilinear by default), or the raw path would do less work a pixel.
                    RL.SetTextureFilter(raw[i], textures[i].FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                }
            }
        }
    }

    public int Width { get; }
    public int Height { get; }
    public int Count => placements.Count;

    /// <summary>One frame of the same sprites through raw Raylib-cs calls.</summary>
    public void RawFrame()
    {
        RL.PollInputEvents();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(48, 76, 120, 255));
        var src = new Rectangle(0, 0, 32, 32);
        var origin = new Vector2(16, 16);
        foreach (var p in placements)
        {
            // Window coordinates run down; turn the other way to match the engine's y-up rotation.
            var dest = new Rectangle(p.Screen.X, Height - p.Screen.Y, 32, 32);
            RL.DrawTexturePro(raw[p.Texture], src, dest, origin, -p.Rotation, new Raylib_cs.Color(p.Tint.R, p.Tint.G, p.Tint.B, p.Tint.A));
        }
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var t in raw) RL.UnloadTexture(t);
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
    }
}
