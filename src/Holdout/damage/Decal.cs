using Holdout.Engine;

namespace Holdout;

/// <summary>A decal kind of <see cref="DecalsOnFloor"/>: a type name and its template object.</summary>
public sealed class Decal
{
    public string type = "";
    public GameObject? original;
}
