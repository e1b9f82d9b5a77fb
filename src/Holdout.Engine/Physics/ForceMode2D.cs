namespace Holdout.Engine;

/// <summary>
/// A force acts during the next physics step only (forces added before it add up);
/// an impulse changes the velocity at once.
/// </summary>
public enum ForceMode2D { Force, Impulse }
