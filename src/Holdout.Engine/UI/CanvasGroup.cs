namespace Holdout.Engine;

/// <summary>Fades a UI subtree and can make it unusable or let pointers pass through it.</summary>
public sealed class CanvasGroup : Behaviour
{
    [field: Designer] public float Alpha { get; set; } = 1f;

    /// <summary>Off: the selectables inside are unusable and shown dimmed.</summary>
    [field: Designer] public bool Interactable { get; set; } = true;

    /// <summary>Off: the graphics inside catch no pointer hits.</summary>
    [field: Designer] public bool BlocksRaycasts { get; set; } = true;
}
