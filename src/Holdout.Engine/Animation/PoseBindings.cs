/*
 * Resolves the curves of animation clips to objects in one hierarchy and writes blended poses to
 * them. Bind turns a clip into a ClipBinding whose arrays match the clip's curve lists index by
 * index, and clips that drive the same path and property share one binding. An evaluation is
 * BeginFrame, then Apply per layer from the lowest up, then EndFrame, which puts back what is no
 * longer driven. A binding's Index is its slot in the scratch arrays; those are not cleared
 * between uses, so a slot counts only while its mark equals the current pass or frame number.
 */
namespace Holdout.Engine;

/// <summary>One animated property of one object under an animator, with its rest value.</summary>
internal sealed class PropertyBinding(Transform target, ClipProperty property, int index)
{
    public readonly Transform Target = target;
    public readonly ClipProperty Property = property;
    /// <summary>
    /// Equals the binding's position in PoseBindings' list, which only grows, so the slot stays
    /// valid for the binding's whole life.
    /// </summary>
    public readonly int Index = index;

    /// <summary>The value before any clip wrote it: what a clip that does not animate the property blends with.</summary>
    public float RestValue;
    /// <summary>
    /// Bind also sets this when a curve it resolves is stepped, and nothing sets it back. One
    /// stepped curve therefore makes blends of this property switch at half way for every clip that
    /// shares the binding.
    /// </summary>
    public bool Stepped = property == ClipProperty.Active;

    public float Read()
    {
        var t = Target;
        return Property switch
        {
            ClipProperty.PositionX => t.LocalPosition.X,
            ClipProperty.PositionY => t.LocalPosition.Y,
            ClipProperty.PositionZ => t.LocalPosition.Z,
            ClipProperty.Rotation => t.LocalRotation,
            ClipProperty.ScaleX => t.LocalScale.X,
            ClipProperty.ScaleY => t.LocalScale.Y,
            ClipProperty.ScaleZ => t.LocalScale.Z,
            ClipProperty.Active => t.GameObject.ActiveSelf ? 1 : 0,
            _ => 0,
        };
    }

    public void Write(float v)
    {
        var t = Target;
        // Bindings are cached and can outlive the object they point to, so writes to a destroyed
        // target are dropped.
        if (t.IsDestroyed) return;
        switch (Property)
        {
            // Only one axis is replaced and the others go back as read, so the separate X, Y and Z
            // bindings of one object do not undo each other.
            case ClipProperty.PositionX: { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; break; }
            case ClipProperty.PositionY: { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; break; }
            case ClipProperty.PositionZ: { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; break; }
            case ClipProperty.Rotation: t.LocalRotation = v; break;
            case ClipProperty.ScaleX: { var s = t.LocalScale; s.X = v; t.LocalScale = s; break; }
            case ClipProperty.ScaleY: { var s = t.LocalScale; s.Y = v; t.LocalScale = s; break; }
            case ClipProperty.ScaleZ: { var s = t.LocalScale; s.Z = v; t.LocalScale = s; break; }
            case ClipProperty.Active: t.GameObject.SetActive(v >= 0.5f); break;
        }
    }
}

/// <summary>The shown sprite of one object under an animator: its sprite renderer's, else its UI image's.</summary>
internal sealed class SpriteBinding(SpriteRenderer? renderer, Image? image, int index)
{
    public readonly int Index = index;
    public Sprite? RestValue;

    public Sprite? Read() => renderer is not null ? renderer.Sprite : image?.Sprite;

    public void Write(Sprite? sprite)
    {
        // The setter is skipped when the same sprite instance is already shown. The image is used
        // only when the binding was made without a renderer.
        if (renderer is not null) { if (!renderer.IsDestroyed && !ReferenceEquals(renderer.Sprite, sprite)) renderer.Sprite = sprite; }
        else if (image is not null && !image.IsDestroyed && !ReferenceEquals(image.Sprite, sprite)) image.Sprite = sprite;
    }
}

/// <summary>A clip resolved against one animator's hierarchy: a binding per curve (null where the path is missing) and its events in time order.</summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip Clip;
    public readonly PropertyBinding?[] Curves;
    public readonly SpriteBinding?[] Sprites;
    public readonly AnimationEvent[] Events;

    public ClipBinding(AnimationClip clip, PropertyBinding?[] curves, SpriteBinding?[] sprites)
    {
        Clip = clip;
        Curves = curves;
        Sprites = sprites;
        // OrderBy is stable, so events at the same time keep their order in the clip. The array is
        // a snapshot: events added to the clip later are not in it.
        Events = clip.events.OrderBy(e => e.time).ToArray();
    }
}

/// <summary>
/// The properties an animator drives, resolved once against its hierarchy, and the scratch
/// space to blend two poses without allocating.
/// </summary>
internal sealed class PoseBindings
{
    readonly Transform root;
    readonly string ownerName;
    readonly Dictionary<(string, ClipProperty), PropertyBinding> byKey = new();
    /// <summary>
    /// Keyed by instance, so two separate clip objects get separate bindings whatever they contain.
    /// </summary>
    readonly Dictionary<AnimationClip, ClipBinding> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<PropertyBinding> all = new();
    readonly Dictionary<string, SpriteBinding> spritesByPath = new(StringComparer.Ordinal);
    readonly List<SpriteBinding> allSprites = new();
    Sprite?[] fromSprite = Array.Empty<Sprite?>(), toSprite = Array.Empty<Sprite?>();
    int[] fromSpriteMark = Array.Empty<int>(), toSpriteMark = Array.Empty<int>(), touchedSpriteMark = Array.Empty<int>();
    readonly List<SpriteBinding> touchedSprites = new();

    float[] fromValue = Array.Empty<float>(), toValue = Array.Empty<float>();
    int[] fromMark = Array.Empty<int>(), toMark = Array.Empty<int>(), touchedMark = Array.Empty<int>();
    readonly List<PropertyBinding> touched = new();
    /// <summary>
    /// Raised before each layer is sampled, so the first pass is 1 and the zeros in newly grown
    /// mark arrays do not match it.
    /// </summary>
    int pass;

    // What the clips wrote in the last evaluation and in this one: a property no clip writes any
    // more goes back to its rest value once, so a pose ends where the next state expects it.
    int frame;
    /// <summary>
    /// Number of the frame that last wrote each slot.
    /// </summary>
    int[] writtenFrame = Array.Empty<int>(), spriteWrittenFrame = Array.Empty<int>();
    List<PropertyBinding> writtenNow = new(), writtenBefore = new();
    List<SpriteBinding> spritesNow = new(), spritesBefore = new();

    public PoseBindings(Transform root, string ownerName)
    {
        this.root = root;
        this.ownerName = ownerName;
    }

    public ClipBinding Bind(AnimationClip clip)
    {
        // The cached result includes the null entries, so a missing path is searched and warned
        // about only on the clip's first bind; an object added there later is not picked up.
        if (clips.TryGetValue(clip, out var found)) return found;
        var curves = new PropertyBinding?[clip.curves.Count];
        for (int i = 0; i < curves.Length; i++)
        {
            var c = clip.curves[i];
            var target = c.path.Length == 0 ? root : root.Find(c.path);
            if (target is null)
            {
                Log.Warning($"Animator on '{ownerName}': clip '{clip.Name}' animates \"{c.path}\", which is not under it.");
                continue;
            }
            if (!byKey.TryGetValue((c.path, c.property), out var b))
            {
                b = new PropertyBinding(target, c.property, all.Count);
                // Read only when the binding is created. A later clip on the same property reuses
                // it and keeps this value, instead of taking a pose already written by another
                // clip as rest.
                b.RestValue = b.Read();
                byKey.Add((c.path, c.property), b);
                all.Add(b);
            }
            if (c.IsStepped) b.Stepped = true;
            curves[i] = b;
        }
        var sprites = new SpriteBinding?[clip.spriteCurves.Count];
        for (int i = 0; i < sprites.Length; i++)
        {
            var c = clip.spriteCurves[i];
            if (spritesByPath.TryGetValue(c.path, out var known)) { sprites[i] = known; continue; }
            var target = c.path.Length == 0 ? root : root.Find(c.path);
            var renderer = target?.GameObject.GetComponent<SpriteRenderer>();
            // An image is looked up only when the object has no sprite renderer, so the renderer
            // wins where both exist.
            var image = renderer is null ? target?.GameObject.GetComponent<Image>() : null;
            if (target is null || (renderer is null && image is null))
            {
                Log.Warning($"Animator on '{ownerName}': clip '{clip.Name}' shows sprites on \"{c.path}\", which has no sprite renderer or image under it.");
                continue;
            }
            var b = new SpriteBinding(renderer, image, allSprites.Count);
            b.RestValue = b.Read();
            spritesByPath.Add(c.path, b);
            allSprites.Add(b);
            sprites[i] = b;
        }

        var binding = new ClipBinding(clip, curves, sprites);
        clips.Add(clip, binding);
        // New bindings have slots past the old array ends, so the arrays must grow before a pose
        // using this clip is applied.
        Grow();
        return binding;
    }

    /// <summary>
    /// The length of fromValue stands for all the arrays resized here, so they must be resized
    /// together. Size at least doubles: with 4 slots and 5 bindings it becomes 8. Resizing keeps
    /// old entries, including the frame marks EndFrame compares.
    /// </summary>
    void Grow()
    {
        GrowSprites();
        int n = all.Count;
        if (fromValue.Length >= n) return;
        int size = Math.Max(n, fromValue.Length * 2);
        Array.Resize(ref fromValue, size);
        Array.Resize(ref toValue, size);
        Array.Resize(ref fromMark, size);
        Array.Resize(ref toMark, size);
        Array.Resize(ref touchedMark, size);
        Array.Resize(ref writtenFrame, size);
    }

    void GrowSprites()
    {
        int n = allSprites.Count;
        if (fromSprite.Length >= n) return;
        int size = Math.Max(n, fromSprite.Length * 2);
        Array.Resize(ref fromSprite, size);
        Array.Resize(ref toSprite, size);
        Array.Resize(ref fromSpriteMark, size);
        Array.Resize(ref toSpriteMark, size);
        Array.Resize(ref touchedSpriteMark, size);
        Array.Resize(ref spriteWrittenFrame, size);
    }

    /// <summary>Starts one evaluation of every layer.</summary>
    public void BeginFrame()
    {
        // Must run before the first Apply: while frame is still 0, the zeros in the written arrays
        // would pass for "already written" and nothing would be listed for EndFrame to restore.
        frame++;
        (writtenBefore, writtenNow) = (writtenNow, writtenBefore);
        writtenNow.Clear();
        (spritesBefore, spritesNow) = (spritesNow, spritesBefore);
        spritesNow.Clear();
    }

    /// <summary>Ends the evaluation: what the last one posed and this one left alone is put back at rest.</summary>
    public void EndFrame()
    {
        // Runs after all layers, because a property skipped by one layer may still be written by
        // another. Bindings written this frame carry its number and are left alone.
        foreach (var b in writtenBefore)
            if (writtenFrame[b.Index] != frame) b.Write(b.RestValue);
        writtenBefore.Clear();
        foreach (var b in spritesBefore)
            if (spriteWrittenFrame[b.Index] != frame) b.Write(b.RestValue);
        spritesBefore.Clear();
    }

    /// <summary>
    /// Several layers can write the same binding in one frame; the mark keeps it listed once.
    /// </summary>
    void Written(PropertyBinding b)
    {
        if (writtenFrame[b.Index] == frame) return;
        writtenFrame[b.Index] = frame;
        writtenNow.Add(b);
    }

    void Written(SpriteBinding b)
    {
        if (spriteWrittenFrame[b.Index] == frame) return;
        spriteWrittenFrame[b.Index] = frame;
        spritesNow.Add(b);
    }

    /// <summary>
    /// Writes one layer's pose: the clip of <paramref name="from"/>, blended towards the clip of
    /// <paramref name="to"/> by <paramref name="blend"/> during a cross-fade. A property only one
    /// clip animates blends with its rest value; stepped properties switch at half way. Above
    /// layer 0, the result is mixed into what lower layers wrote by <paramref name="layerWeight"/>.
    /// </summary>
    public void Apply(ClipBinding? from, float fromTime, ClipBinding? to, float toTime, float blend, float layerWeight)
    {
        // A new number makes all marks of the previous layer stale at once, without clearing
        // arrays.
        pass++;
        touched.Clear();
        Sample(from, fromTime, fromValue, fromMark);
        if (to is not null) Sample(to, toTime, toValue, toMark);

        foreach (var b in touched)
        {
            int i = b.Index;
            // A binding is touched when either clip has a curve for it, so the side without a
            // current mark falls back to the rest value.
            float a = fromMark[i] == pass ? fromValue[i] : b.RestValue;
            float v = a;
            if (to is not null)
            {
                float c = toMark[i] == pass ? toValue[i] : b.RestValue;
                // From 0 to 10 at blend 0.25 gives 2.5; a stepped property stays at 0 until blend
                // reaches 0.5, then is 10.
                v = b.Stepped ? (blend < 0.5f ? a : c) : a + (c - a) * blend;
            }
            if (layerWeight < 1f)
            {
                // Skipped without being recorded as written, so EndFrame still restores the
                // property if no other layer drives it.
                if (layerWeight <= 0f) continue;
                // Reads the live object, which holds what lower layers wrote, so layer order
                // matters. With 2 underneath, 6 from this layer and weight 0.25, the result is 3.
                float under = b.Read();
                v = b.Stepped ? (layerWeight < 0.5f ? under : v) : under + (v - under) * layerWeight;
            }
            b.Write(v);
            Written(b);
        }

        // Sprites are stepped: the clip that weighs more shows its sprite.
        touchedSprites.Clear();
        SampleSprites(from, fromTime, fromSprite, fromSpriteMark);
        if (to is not null) SampleSprites(to, toTime, toSprite, toSpriteMark);
        foreach (var b in touchedSprites)
        {
            int i = b.Index;
            var a = fromSpriteMark[i] == pass ? fromSprite[i] : b.RestValue;
            var v = a;
            if (to is not null && blend >= 0.5f) v = toSpriteMark[i] == pass ? toSprite[i] : b.RestValue;
            // Below half weight the layer neither shows its sprite nor records a write, leaving a
            // lower layer's sprite in place.
            if (layerWeight < 0.5f) continue;
            b.Write(v);
            Written(b);
        }
    }

    void SampleSprites(ClipBinding? clip, float time, Sprite?[] values, int[] marks)
    {
        if (clip is null) return;
        var curves = clip.Clip.spriteCurves;
        // Both bounds are checked because the clip's list is read live: curves added since binding
        // are ignored, and removed ones do not cause an index error.
        for (int i = 0; i < clip.Sprites.Length && i < curves.Count; i++)
        {
            var b = clip.Sprites[i];
            if (b is null) continue;
            values[b.Index] = curves[i].Evaluate(time);
            marks[b.Index] = pass;
            if (touchedSpriteMark[b.Index] != pass)
            {
                touchedSpriteMark[b.Index] = pass;
                touchedSprites.Add(b);
            }
        }
    }

    /// <summary>
    /// Values land in slots by binding, not by curve. If two curves of a clip share a binding, the
    /// later one overwrites the value, while the touched mark keeps the binding listed once per
    /// pass, even when both clips drive it.
    /// </summary>
    void Sample(ClipBinding? clip, float time, float[] values, int[] marks)
    {
        if (clip is null) return;
        var curves = clip.Clip.curves;
        for (int i = 0; i < clip.Curves.Length && i < curves.Count; i++)
        {
            var b = clip.Curves[i];
            if (b is null) continue;
            values[b.Index] = curves[i].Evaluate(time);
            marks[b.Index] = pass;
            if (touchedMark[b.Index] != pass)
            {
                touchedMark[b.Index] = pass;
                touched.Add(b);
            }
        }
    }
}
