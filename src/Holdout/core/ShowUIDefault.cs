namespace Holdout;

/// <summary>When a <see cref="SwitchUI"/> shows its default panel by itself.</summary>
public enum ShowUIDefault
{
    AtCreation = 0,
    BeforeFirstTick = 1,
    /// <summary>At every activation.</summary>
    OnActivation = 2,
    None = 3,
}
