namespace Holdout.Engine;

/// <summary>One key of a sprite curve: the sprite shown from a time in seconds on (null shows none).</summary>
public readonly record struct SpriteKey(float Time, Sprite? Sprite);
