using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Hands the player's score to the flashing score text when it changes.</summary>
public sealed class ScoreFlash : Behaviour
{
    public Player? player;
    public TextScores? scores;

    protected override void LateUpdate()
    {
        if (!player.Exists() || !scores.Exists()) return;
        int value = (int)MathF.Floor(player.scores);
        if (value != scores.currentValue) scores.SetValue(value);
    }
}
