using Holdout.Engine;

namespace Holdout;

/// <summary>A marker behaviour that older zombie objects carry; it does nothing.</summary>
public class Zombie : Behaviour
{
}
