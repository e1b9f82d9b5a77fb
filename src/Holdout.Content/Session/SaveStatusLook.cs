using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Colours the pre-game screen's save indicator: the error in red, the tick in the accent colour.</summary>
public sealed class SaveStatusLook : Behaviour
{
    public Text? text;
    string shown = "";

    protected override void LateUpdate()
    {
        if (!text.Exists() || ReferenceEquals(text.Content, shown)) return;
        shown = text.Content;
        text.Color = shown == SettingsStartGame.SaveErrorText ? SessionScenes.SaveErrorColor
            : shown == SettingsStartGame.SavedText ? UiSkin.AccentColor : UiSkin.TextColor;
    }
}
