namespace Holdout;

/// <summary>One row of a highscore list as the service sends it.</summary>
public readonly record struct PlayerElement(int position, string name, int scores);
