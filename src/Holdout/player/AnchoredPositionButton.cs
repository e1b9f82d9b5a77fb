using System.Numerics;

namespace Holdout;

/// <summary>A button's default place on the screen, recorded by the first scene that placed it.</summary>
public sealed class AnchoredPositionButton
{
    public string name = "";
    public Vector2 anchoredPosition;
}
