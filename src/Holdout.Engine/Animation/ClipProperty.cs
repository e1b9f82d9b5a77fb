namespace Holdout.Engine;

/// <summary>What a clip curve drives on the object its path names.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Local rotation about z in degrees.</summary>
    Rotation,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>The object's own active flag: on at 0.5 and above; always stepped.</summary>
    Active,
}

/// <summary>How a number curve goes from one key to the next.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
