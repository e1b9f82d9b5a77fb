/*
 * Supplies the host method names to HostNotice, which asks on enable; the answer reaches
 * setMoreGame, where "-1" hides the button.
 */
namespace Holdout;

/// <summary>The "more games" notice button.</summary>
public class MoreGameManager : HostNotice
{
    public const string ObjectName = "QZ_MoreGameManager";

    protected override string SetMethod => "SetMoreGame";
    protected override string AnswerMethod => nameof(setMoreGame);
    protected override string PressMethod => "MoreGame";

    public void setMoreGame(string value) => Answer(value);
}
