using Holdout.Engine;

namespace Holdout;

/// <summary>An event name declared by animation data and the answer of <see cref="AnimatorPlayer"/> to it.</summary>
public sealed class ListenerEventAnimation
{
    public string name = "";
    public UiEvent call = new();
}
