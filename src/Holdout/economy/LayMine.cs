using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The mine button of a game scene: shown while the player owns a mine of its kind; a click uses
/// one up (<see cref="MineStock.Take"/>) and lays it on the floor a little ahead of the player.
/// </summary>
public class LayMine : Behaviour
{
    /// <summary>The game mode whose mines are counted.</summary>
    public string gameMode = "house";
    public string mineId = "mine";
    /// <summary>The mine laid.</summary>
    public Template? mine;
    /// <summary>How far ahead of the player the mine lies.</summary>
    public float ahead = 2f;
    /// <summary>The floor line the mine lies on.</summary>
    public float floor;
    public Button? button;
    /// <summary>Shows how many are left; optional.</summary>
    public Text? textCount;

    [Runtime] public GameObject? lastLaid;

    protected override void Start()
    {
        if (button.Exists()) button.OnClick.AddListener(Lay);
        UpdateButton();
    }

    protected override void Update()
    {
        // The mine action presses the button, so it lays nothing while the button is hidden (no mine, a pause).
        if (GameActions.Down(GameActions.Mine) && button.Exists() && button.GameObject.ActiveInHierarchy && button.Enabled) button.Press();
    }

    /// <summary>Shows the button only while a mine is owned, with the count.</summary>
    public void UpdateButton()
    {
        int n = MineStock.Count(gameMode, mineId);
        if (button.Exists()) button.GameObject.SetActive(n > 0);
        if (textCount.Exists()) textCount.Content = NumberText.Format(n);
    }

    /// <summary>Lays one mine ahead of the player; nothing happens without a mine, a player or a template.</summary>
    public void Lay()
    {
        var player = Player.onStage;
        if (!player.Exists() || player.isDead || mine is null)
        {
            if (mine is null) Log.Warning($"LayMine '{Name}': no mine template; nothing is laid.");
            return;
        }
        if (!MineStock.Take(gameMode, mineId))
        {
            UpdateButton();
            return;
        }
        float facing = player.Transform.LossyScale.X < 0f ? -1f : 1f;
        var at = new Vector3(player.Transform.Position.X + facing * ahead, floor, 0f);
        lastLaid = World.Instantiate(mine, at, 0f);
        UpdateButton();
    }
}
