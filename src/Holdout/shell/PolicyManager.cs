/*
 * Supplies the host method names to HostNotice, which calls Policy on a press and SetPolicy on
 * enable, answered through setPolicy.
 */
namespace Holdout;

/// <summary>The privacy-policy notice button.</summary>
public class PolicyManager : HostNotice
{
    public const string ObjectName = "QZ_PolicyManager";

    protected override string SetMethod => "SetPolicy";
    protected override string AnswerMethod => nameof(setPolicy);
    protected override string PressMethod => "Policy";

    public void setPolicy(string value) => Answer(value);
}
