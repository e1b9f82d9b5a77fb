using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The event a touch area raises: its callbacks take the pointer data, and <see cref="baseEvent"/>
/// is raised right after them for callbacks that take nothing.
/// </summary>
public sealed class TouchButtonEvent
{
    public UiEvent<PointerEventData> withData = new();
    public UiEvent baseEvent = new();

    public void AddListener(Action<PointerEventData> listener) => withData.AddListener(listener);

    public void RemoveAllListeners()
    {
        withData.RemoveAllListeners();
        baseEvent.RemoveAllListeners();
    }

    public void Invoke(PointerEventData data)
    {
        withData.Invoke(data);
        baseEvent.Invoke();
    }
}
