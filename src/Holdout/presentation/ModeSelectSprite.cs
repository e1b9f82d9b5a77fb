namespace Holdout;

/// <summary>How a room decoration picks its sprite.</summary>
public enum ModeSelectSprite
{
    /// <summary>The corridor's entry, going round the list.</summary>
    Loop = 0,
    /// <summary>As Loop, from a place drawn once per run.</summary>
    LoopStartRandom = 1,
    /// <summary>A random entry, or the designer's sprite when the draw falls beyond the list.</summary>
    Random = 2,
    /// <summary>The corridor's entry, staying on the last one.</summary>
    Once = 3,
}
