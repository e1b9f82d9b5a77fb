using Holdout.Engine;

namespace Holdout;

/// <summary>A named list of frames for <see cref="AnimatorSprite"/>. A value: the animator keeps a copy of the one playing.</summary>
public struct AnimationSprite
{
    public string name;
    public Sprite?[] frames;

    public AnimationSprite(string name, params Sprite?[] frames)
    {
        this.name = name;
        this.frames = frames;
    }

    /// <summary>Frames in the list; 0 for the empty record.</summary>
    public readonly int Count => frames?.Length ?? 0;

    /// <summary>The frame at a 0-based index, or none outside the list.</summary>
    public readonly Sprite? Frame(int index) => frames is not null && (uint)index < (uint)frames.Length ? frames[index] : null;
}
