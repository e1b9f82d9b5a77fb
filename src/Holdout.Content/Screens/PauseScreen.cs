using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The pause of a game scene: Esc or P stops the game under a panel that resumes, leads back to
/// <c>sceneMenu</c> or starts the scene again, with the share button in its corner.
/// </summary>
public static class PauseScreen
{
    /// <summary>Builds the pause under <paramref name="canvas"/>; <paramref name="controls"/> (the game's buttons) hide while it shows.</summary>
    public static GamePause Build(Transform canvas, string sceneMenu, params Transform[] controls)
    {
        var pause = DefaultControls.CreateRect(canvas, "Pause");
        pause.Stretch();
        var panel = DefaultControls.CreateTitledPanel(pause.Transform, "Pause · Пауза", "Pause panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 290));
        float y = -70;
        Button Row(string label, string name)
        {
            var b = DefaultControls.CreateButton(panel.Transform, label, 400, 50, name);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(400, 50));
            y -= 62;
            return b;
        }
        var gamePause = pause.GameObject.AddComponent<GamePause>();
        gamePause.resumeButton = Row("Resume · Продолжить", "Resume");
        gamePause.exitInMenu = Row("To the menu · В меню", "To the menu");
        Row("Start again · Заново", "Start again").OnClick.AddListener(gamePause.ResetScene);
        OnlineScreens.ShareButton(panel.Transform, new Vector2(1f, 1f), new Vector2(-14, -8), canvas);
        gamePause.sceneMenu = sceneMenu;
        gamePause.switchingActive = [panel.GameObject, .. controls.Select(c => c.GameObject)];
        PanelBack.Presses(panel.GameObject, gamePause.resumeButton);
        panel.GameObject.SetActive(false);
        return gamePause;
    }
}
