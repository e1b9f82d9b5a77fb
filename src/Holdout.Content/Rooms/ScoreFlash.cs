using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Hands the player's score to the flashing score text each frame.</summary>
public sealed class ScoreFlash : Behaviour
{
    public Player? player;
    public TextScores? scores;

    protected override void LateUpdate()
    {
        if (player.Exists() && scores.Exists()) scores.SetValue((int)MathF.Floor(player.scores));
    }
}
