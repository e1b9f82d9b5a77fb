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
        // The game dims under the panel while it waits.
        var shade = DefaultControls.CreateImage(pause.Transform, "Pause shade", null, new Color(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Stretch();
        shade.GameObject.SetActive(false);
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
        // In the title bar's right end.
        OnlineScreens.ShareButton(panel.Transform.Find("Title")!, new Vector2(1f, 0.5f), new Vector2(-4, 0), canvas);
        gamePause.sceneMenu = sceneMenu;
        gamePause.switchingActive = [shade.GameObject, panel.GameObject, .. controls.Select(c => c.GameObject)];
        PanelBack.Presses(panel.GameObject, gamePause.resumeButton);
        panel.GameObject.SetActive(false);
        return gamePause;
    }
}
