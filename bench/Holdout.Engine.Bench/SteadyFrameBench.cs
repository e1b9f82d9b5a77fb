using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Holdout.Engine.Bench;

/// <summary>
/// A quiet frame of play, drawn: twenty figures of four sprite parts walking by an animator with
/// a frame event, a menu canvas (button, toggle, slider, text) with the mouse over it — resting or
/// dragging the slider — and twenty bodies at rest on a floor with trigger hit colliders.
/// The aim is no allocation at all in such frames.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    public const int Frames = 60;

    GameLoop loop = null!;
    Slider slider = null!;
    int frame;

    /// <summary>The mouse rests over the menu, or drags the slider back and forth.</summary>
    [Params(false, true)]
    public bool DraggingSlider { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        loop = FightScene.Start(_ =>
        {
            Figures();
            slider = Menu();
            Bodies();
        });
        Input.Feed.MousePosition = new Vector2(640, 360);
        Input.Feed.SetMouseButton(0, DraggingSlider);
        for (int i = 0; i < 300; i++) Step();   // animators bound, lists grown, bodies asleep
    }

    [GlobalCleanup]
    public void Cleanup() => Input.Feed.SetMouseButton(0, false);

    /// <summary>Runs and draws <see cref="Frames"/> frames; returns the slider's value so nothing is optimised away.</summary>
    [Benchmark]
    public float SixtyDrawnFrames()
    {
        for (int i = 0; i < Frames; i++) Step();
        return slider.Value;
    }

    void Step()
    {
        if (DraggingSlider) Input.Feed.MousePosition = new Vector2(440 + frame++ % 400, 360);
        loop.Frame();
        Graphics.BuildFrame();
    }

    /// <summary>Bytes allocated per frame in steady play, for a quick look without a benchmark run.</summary>
    public static void PrintAllocations(TextWriter output)
    {
        foreach (bool dragging in new[] { false, true })
        {
            var bench = new SteadyFrameBench { DraggingSlider = dragging };
            bench.Setup();
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.SixtyDrawnFrames();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bench.Cleanup();
            output.WriteLine($"slider {(dragging ? "dragged" : "at rest")}: {bytes / (double)Frames:0.#} bytes per frame");
        }
    }

    sealed class StepSink : Behaviour
    {
        public int steps;
        public void Step() => steps++;
    }

    static void Figures()
    {
        var texture = new Texture(8, 8, name: "figure");
        var sprites = new Sprite[4];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = Sprite.Create(texture, new Rect(0, 0, 8, 8), new Vector2(4, 4), name: "frame " + i);
        var walk = new AnimationClip("walk", 1f)
            .Sprites("body", (0f, sprites[0]), (0.25f, sprites[1]), (0.5f, sprites[2]), (0.75f, sprites[3]))
            .Sprites("head", (0f, sprites[1]), (0.5f, sprites[2]))
            .Curve("head", ClipProperty.Rotation, (0, 0), (0.5f, 10), (1, 0))
            .Event(0.5f, "Step");
        var controller = new AnimatorController("figure");
        controller.BaseLayer.AddState("Walk", walk);
        for (int i = 0; i < 20; i++)
        {
            var root = new GameObject("figure " + i);
            root.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            foreach (var part in new[] { "body", "head", "arm", "leg" })
                new GameObject(part, root.Transform).AddComponent<SpriteRenderer>().Sprite = sprites[0];
            root.AddComponent<SortingGroup>();
            root.AddComponent<StepSink>();
            root.AddComponent<Animator>().controller = controller;
        }
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    }

    static Slider Menu()
    {
        var canvas = DefaultControls.CreateCanvas();
        DefaultControls.CreateButton(canvas.Transform, "Play").GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);
        DefaultControls.CreateToggle(canvas.Transform, "Sound", true).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 120);
        DefaultControls.CreateText(canvas.Transform, "Score 100").RectTransform.AnchoredPosition = new Vector2(0, -120);
        var slider = DefaultControls.CreateSlider(canvas.Transform, 0, 1, 0.5f, width: 800);
        slider.OnValueChanged.AddListener(static _ => { });
        return slider;
    }

    static void Bodies()
    {
        var floor = new GameObject("floor");
        floor.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-100, 0), new Vector2(100, 0) };
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("crate " + i);
            go.Transform.Position = new Vector3(i * 1.5f, 0.25f, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            go.AddComponent<Rigidbody2D>();
            var hit = new GameObject("hit", go.Transform).AddComponent<CircleCollider2D>();
            hit.IsTrigger = true;
            hit.Radius = 0.2f;
        }
    }
}
