using Holdout.Engine;

namespace Holdout;

/// <summary>Raises the Russian or the English event, by the player's language.</summary>
public class EventSimpleLocalisation : Behaviour
{
    public UiEvent russian = new();
    public UiEvent english = new();
    /// <summary>Raise at creation.</summary>
    public bool invoke = true;

    protected override void Awake()
    {
        if (invoke) Invoke();
    }

    public void Invoke()
    {
        if (SimpleLocalisation.isRussia()) russian.Invoke();
        else english.Invoke();
    }
}
