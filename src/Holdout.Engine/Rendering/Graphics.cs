using System.Numerics;

namespace Holdout.Engine;

/// <summary>Something drawn in screen space after the world, such as a UI canvas.</summary>
public interface IScreenLayer
{
    /// <summary>Layers draw in ascending order; equal orders in the order they were added.</summary>
    int SortingOrder { get; }

    /// <summary>Appends this layer's quads (screen pixels, origin bottom-left) to <paramref name="screen"/>.</summary>
    void DrawScreen(DrawList screen);
}

/// <summary>What a backend draws for one frame: the sorted world list seen through the camera, then the screen list.</summary>
public sealed class RenderFrame
{
    public DrawList World { get; } = new();
    public DrawList Screen { get; } = new();

    /// <summary>The camera the world is seen through; null draws only the background and the screen list.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>World units to screen pixels (origin bottom-left).</summary>
    public Matrix3x2 WorldToScreen { get; internal set; } = Matrix3x2.Identity;

    public Color ClearColor { get; internal set; } = Color.Black;
    public int Width { get; internal set; }
    public int Height { get; internal set; }
}

/// <summary>The last drawn frame read back from the backend: pixels bottom row first.</summary>
public sealed class FrameImage(int width, int height, Color32[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Color32[] Pixels { get; } = pixels;

    public Color32 GetPixelOrClear(int x, int y)
        => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : default;
}

/// <summary>Implemented by a backend that can give back the frame it drew last.</summary>
public interface IFrameReader
{
    FrameImage ReadFrame();
}

/// <summary>
/// The engine's drawing: keeps the renderers that are shown, builds each frame's draw lists
/// (world sorted by layer, order, sorting group and depth; then the screen layers) and gives the
/// drawn frame back for captures.
/// </summary>
public static class Graphics
{
    static readonly List<Renderer> renderers = new();
    static readonly List<SortingGroup> groups = new();
    static readonly List<IScreenLayer> screenLayers = new();
    static readonly List<IScreenLayer> layerScratch = new();
    static readonly RenderFrame frame = new();
    static SortEntry[] entries = new SortEntry[256];
    static int nextSequence;
    static bool warnedNoFrame;

    /// <summary>The frame built last.</summary>
    public static RenderFrame Frame => frame;

    /// <summary>Set by a window backend; null without a window.</summary>
    public static IFrameReader? FrameReader { get; set; }

    /// <summary>Renderers currently enabled on active objects.</summary>
    public static int RendererCount => renderers.Count;

    public static void AddScreenLayer(IScreenLayer layer)
    {
        if (!screenLayers.Contains(layer)) screenLayers.Add(layer);
    }

    public static void RemoveScreenLayer(IScreenLayer layer) => screenLayers.Remove(layer);

    /// <summary>Builds the world list through the main camera, then the screen list from the screen layers.</summary>
    public static RenderFrame BuildFrame()
    {
        frame.World.Clear();
        frame.Screen.Clear();
        frame.Width = Screen.width;
        frame.Height = Screen.height;
        frame.Screen.PixelsPerUnit = 1f;
        var camera = Camera.main;
        frame.Camera = camera;
        if (camera is not null)
        {
            frame.WorldToScreen = camera.WorldToScreenMatrix;
            frame.ClearColor = camera.BackgroundColor;
            frame.World.PixelsPerUnit = 1f / camera.UnitsPerPixel;
            EmitWorld(frame.World);
        }
        else
        {
            frame.WorldToScreen = Matrix3x2.Identity;
            frame.ClearColor = Color.Black;
        }

        // Insertion sort: stable (equal orders keep the order they were added) and allocation-free.
        layerScratch.Clear();
        foreach (var l in screenLayers)
        {
            int at = layerScratch.Count;
            int order = l.SortingOrder;
            while (at > 0 && layerScratch[at - 1].SortingOrder > order) at--;
            layerScratch.Insert(at, l);
        }
        foreach (var layer in layerScratch)
        {
            try { layer.DrawScreen(frame.Screen); }
            catch (Exception e)
            {
                Log.Error($"{layer.GetType().Name}.DrawScreen: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            // A layer that forgot to pop its clips must not clip the next one.
            frame.Screen.ResetClipStack();
        }
        return frame;
    }

    /// <summary>The renderers of the world in drawing order (first drawn first).</summary>
    public static List<Renderer> SortedRenderers()
    {
        int n = Sort();
        var list = new List<Renderer>(n);
        for (int i = 0; i < n; i++) list.Add(entries[i].Renderer);
        return list;
    }

    /// <summary>The last drawn frame; without a window a black frame of the screen's size (said once in the log).</summary>
    public static FrameImage ReadFrame()
    {
        if (FrameReader is { } reader) return reader.ReadFrame();
        if (!warnedNoFrame)
        {
            warnedNoFrame = true;
            Log.Warning("No window: nothing is drawn, so a captured frame is black.");
        }
        var black = new Color32[Screen.width * Screen.height];
        Array.Fill(black, new Color32(0, 0, 0, 255));
        return new FrameImage(Screen.width, Screen.height, black);
    }

    // ---- world sorting ----

    struct SortEntry
    {
        public int Layer, Order;
        public float Z;
        public int Group;          // sequence of the sorting group, or of the renderer itself when ungrouped
        public int InnerLayer, InnerOrder;
        public float InnerZ;
        public int Sequence;
        public Renderer Renderer;
    }

    // A cached delegate over a span: Array.Sort with an IComparer makes a new delegate every call.
    static readonly Comparison<SortEntry> CompareEntries = Compare;

    static int Compare(SortEntry a, SortEntry b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        // Farther first, nearer drawn over it. CompareTo keeps a position that is not a number
        // in one consistent place, where a plain comparison would scramble the whole order.
        int z = b.Z.CompareTo(a.Z);
        if (z != 0) return z;
        if (a.Group != b.Group) return a.Group < b.Group ? -1 : 1;
        if (a.InnerLayer != b.InnerLayer) return a.InnerLayer < b.InnerLayer ? -1 : 1;
        if (a.InnerOrder != b.InnerOrder) return a.InnerOrder < b.InnerOrder ? -1 : 1;
        int innerZ = b.InnerZ.CompareTo(a.InnerZ);
        if (innerZ != 0) return innerZ;
        return a.Sequence.CompareTo(b.Sequence);
    }

    static int Sort()
    {
        if (entries.Length < renderers.Count) entries = new SortEntry[Math.Max(renderers.Count, entries.Length * 2)];
        int n = 0;
        bool anyGroups = groups.Count > 0;
        foreach (var r in renderers)
        {
            if (!r.IsVisible) continue;
            ref var e = ref entries[n++];
            e.Renderer = r;
            e.Sequence = r.sequence;
            int layer = SortingLayers.GetLayerValueFromId(r.SortingLayerID);
            float z = r.Transform.Position.Z;
            var group = anyGroups ? FindGroup(r) : null;
            if (group is null)
            {
                e.Layer = layer; e.Order = r.SortingOrder; e.Z = z; e.Group = r.sequence;
                e.InnerLayer = 0; e.InnerOrder = 0; e.InnerZ = 0;
            }
            else
            {
                e.Layer = SortingLayers.GetLayerValueFromId(group.SortingLayerID);
                e.Order = group.SortingOrder;
                e.Z = group.Transform.Position.Z;
                e.Group = group.sequence;
                e.InnerLayer = layer; e.InnerOrder = r.SortingOrder; e.InnerZ = z;
            }
        }
        entries.AsSpan(0, n).Sort(CompareEntries);
        return n;
    }

    static SortingGroup? FindGroup(Renderer r)
    {
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            // By index: a foreach over the read-only list boxes an enumerator for every renderer, every frame.
            var behaviours = t.GameObject.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is SortingGroup g && g.IsActiveAndEnabled) return g;
        }
        return null;
    }

    static void EmitWorld(DrawList list)
    {
        int n = Sort();
        for (int i = 0; i < n; i++)
        {
            var r = entries[i].Renderer;
            entries[i].Renderer = null!;
            try { r.Emit(list); }
            catch (Exception e) { Log.Error($"{r.GetType().Name} '{r.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    // ---- registry ----

    internal static void Register(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.sequence = ++nextSequence;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal static void Unregister(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) { r.registryIndex = -1; return; }
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
    }

    internal static void Register(SortingGroup g)
    {
        if (groups.Contains(g)) return;
        g.sequence = ++nextSequence;
        groups.Add(g);
    }

    internal static void Unregister(SortingGroup g) => groups.Remove(g);

    static Graphics() => StaticState.Register(Reset);

    static void Reset()
    {
        foreach (var r in renderers) r.registryIndex = -1;
        renderers.Clear();
        groups.Clear();
        screenLayers.Clear();
        frame.World.Clear();
        frame.Screen.Clear();
        frame.Camera = null;
        warnedNoFrame = false;
    }
}
