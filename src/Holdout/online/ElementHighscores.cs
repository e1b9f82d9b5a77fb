using Holdout.Engine;

namespace Holdout;

/// <summary>One row of a highscore list: position, name and score, and a mark for the player's own result.</summary>
public class ElementHighscores : Behaviour
{
    public Text? positionPlayer;
    public Text? namePlayer;
    public Text? scores;
    public Graphic? mark;

    RectTransform? rectTransform;

    public void Clear() => SetFields("", "", "", false);

    public void Selected(bool value)
    {
        if (mark.Exists()) mark.GameObject.SetActive(value);
    }

    /// <summary>A row with an empty position shows nothing of a list.</summary>
    public bool IsClear() => !positionPlayer.Exists() || string.IsNullOrEmpty(positionPlayer.Content);

    public void SetFields(string position, string name, int scores, bool selected)
        => SetFields(position, name, NumberText.Format(scores), selected);

    public void SetFields(int position, string name, int scores, bool selected)
        => SetFields(NumberText.Format(position) + ".", name, NumberText.Format(scores), selected);

    void SetFields(string position, string name, string scoresText, bool selected)
    {
        if (positionPlayer.Exists()) positionPlayer.Content = position;
        if (namePlayer.Exists()) namePlayer.Content = name;
        if (scores.Exists()) scores.Content = scoresText;
        Selected(selected);
    }

    public RectTransform? GetTransform() => rectTransform.Exists() ? rectTransform : rectTransform = GetComponent<RectTransform>();
}
