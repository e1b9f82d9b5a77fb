using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The player's on-screen controls and displays: the aim-and-fire area over the whole screen,
/// the walk, kick, reload and weapon buttons, the use button that the interaction areas place,
/// the health bar, the score and the money. The layout comes from the [hud] section of
/// "house.table"; the stored layout of the player moves the buttons (<see cref="ButtonsControll"/>).
/// </summary>
public static class PlayerHud
{
    public const string Section = "hud";

    /// <summary>Names of the buttons whose places the layout editor moves and stores.</summary>
    public static readonly string[] LayoutButtons =
        ["Button.MoveLeft", "Button.MoveRight", "Button.Kick", "Button.Reload", "Button.MainWeapon", "Button.BackupWeapon"];

    public static HudLayout Layout(TuningSection section)
    {
        var hud = new HudLayout();
        TemplateTuning.BindRecord(section, hud);
        return hud;
    }

    /// <summary>The controls of <paramref name="player"/>, wired to it and to its <see cref="PlayerMove"/>.</summary>
    public static Canvas Build(Player player, TuningSection section)
    {
        var hud = Layout(section);
        var ui = ContentArt.Sheet("ui");
        var canvas = DefaultControls.CreateCanvas("Controls", 10);
        canvas.Navigable = false;   // its keys walk and fire; the arrows must not wander over its buttons
        var root = canvas.Transform;

        // The aim area lies under everything else: a press anywhere else aims and fires.
        var aim = DefaultControls.CreateImage(root, "Aim area", null, new Color(0f, 0f, 0f, 0f));
        aim.RectTransform.Stretch();
        player.buttonAimShot = aim.GameObject.AddComponent<TouchButton>();

        // Health: a frame with a fill that shrinks towards the left.
        var frame = DefaultControls.CreateImage(root, "Health", ui["bar.frame"], Color.White);
        Put(frame.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), hud.healthBar, hud.healthBarSize);
        frame.RaycastTarget = false;
        var icon = DefaultControls.CreateImage(frame.Transform, "Health icon", ui["icon.health"], Color.White);
        Put(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(hud.healthBarSize.Y * 1.4f, hud.healthBarSize.Y * 1.4f));
        icon.RaycastTarget = false;
        var fill = DefaultControls.CreateImage(frame.Transform, "Health fill", ui["bar.fill.white"], Color.White);   // white: the bar's colour is its tint
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.AnchoredPosition = new Vector2(4f, 0f);
        fill.RaycastTarget = false;
        player.displayHealth = fill.RectTransform;

        player.textScores = Readout(root, "Score", "0", ui["icon.score"], hud.score, hud.textSize);
        player.textMoney = Readout(root, "Money", "$0", ui["icon.money"], hud.money, hud.textSize);

        var move = player.mover ?? player.GetComponent<PlayerMove>();
        var buttons = LayoutControls(root, hud, ui);
        GameObject left = buttons["Button.MoveLeft"].GameObject, right = buttons["Button.MoveRight"].GameObject, kick = buttons["Button.Kick"].GameObject;
        if (move is not null)
        {
            move.buttonMoveLeft = left.AddComponent<TouchButtonPointer>();
            move.buttonMoveRight = right.AddComponent<TouchButtonPointer>();
        }
        player.buttonStrikeLeg = kick.AddComponent<TouchButtonPointer>();
        player.buttonReload = buttons["Button.Reload"];
        player.buttonMainWeapon = buttons["Button.MainWeapon"];
        player.buttonAddonWeapon = buttons["Button.BackupWeapon"];

        // The use button: the interaction areas place it over themselves and give it their icon.
        var use = Round(root, "Use", ui, "touch.use", Vector2.Zero, Vector2.Zero, hud.buttonSize);
        var useButton = Clickable(use);
        useButton.TargetGraphic = use.Transform.GetChild(0).GameObject.GetComponent<Image>();
        player.buttonUse = useButton;
        use.SetActive(false);

        GameActions.Declare();
        foreach (var (button, action) in new[] { (left, GameActions.WalkLeft), (right, GameActions.WalkRight), (kick, GameActions.Kick),
            (buttons["Button.Reload"].GameObject, GameActions.Reload), (use, GameActions.Use) })
            BindingHint.Add(button, action, hud.hintSize);
        BindingHint.Add(buttons["Button.MainWeapon"].GameObject, GameActions.MainWeapon, hud.hintSize, GameActions.Switch);
        BindingHint.Add(buttons["Button.BackupWeapon"].GameObject, GameActions.BackupWeapon, hud.hintSize, GameActions.Switch);

        var layout = canvas.GameObject.AddComponent<ButtonsControll>();
        TemplateTuning.BindBehaviours(section, canvas.GameObject, new ContentNames(ui));
        foreach (var name in LayoutButtons) layout.buttons.Add(buttons[name]);

        var keys = canvas.GameObject.AddComponent<DesktopControls>();
        keys.player = player;
        keys.move = move;
        player.canvas = canvas;
        return canvas;
    }

    /// <summary>
    /// The buttons whose places the player may change, at their places of the [hud] section (the
    /// walk and kick buttons are held, the others clicked; all are buttons, so the layout moves
    /// them alike).
    /// </summary>
    public static Dictionary<string, Button> LayoutControls(Transform root, HudLayout hud, SpriteSheet ui)
    {
        var bottomLeft = Vector2.Zero;
        var bottomRight = new Vector2(1f, 0f);
        var made = new (string Name, string Icon, Vector2 Anchor, Vector2 At)[]
        {
            ("Button.MoveLeft", "icon.arrow.left", bottomLeft, hud.moveLeft),
            ("Button.MoveRight", "icon.arrow.right", bottomLeft, hud.moveRight),
            ("Button.Kick", "touch.kick", bottomLeft, hud.kick),
            ("Button.Reload", "touch.reload", bottomRight, hud.reload),
            ("Button.MainWeapon", "touch.weapon.main", bottomRight, hud.mainWeapon),
            ("Button.BackupWeapon", "touch.weapon.backup", bottomRight, hud.backupWeapon),
        };
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal);
        foreach (var (name, icon, anchor, at) in made) buttons[name] = Clickable(Round(root, name, ui, icon, anchor, at, hud.buttonSize));
        return buttons;
    }

    /// <summary>
    /// The mine button on <paramref name="canvas"/>: shown while a mine of the store's game mode is
    /// owned, with the count; a click lays one on the floor line <paramref name="floor"/> ahead of the player.
    /// </summary>
    public static LayMine MineButton(Canvas canvas, TuningSection section, float floor, LayerMask bodies)
    {
        var hud = Layout(section);
        var ui = ContentArt.Sheet("ui");
        var go = Round(canvas.Transform, "Button.Mine", ui, "icon.mine", new Vector2(1f, 0f), hud.mine, hud.buttonSize);
        var button = Clickable(go);
        var count = DefaultControls.CreateText(go.Transform, "0", hud.textSize, TextAnchor.LowerRight, UiSkin.TextColor, "Mine count");
        count.RectTransform.Stretch(0f, -hud.textSize * 0.2f, -hud.textSize * 0.2f, 0f);
        count.Shadow = true;
        count.RaycastTarget = false;
        BindingHint.Add(go, GameActions.Mine, hud.hintSize);
        var lay = canvas.GameObject.AddComponent<LayMine>();
        var mines = GameContent.Store.mines;
        lay.gameMode = mines.mode;
        if (mines.kinds.Count > 0) lay.mineId = mines.kinds[0].id;
        lay.mine = MineTemplates.Get(MineTemplates.Built[0], bodies);
        lay.floor = floor;
        lay.button = button;
        lay.textCount = count;
        return lay;
    }

    static void Put(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
    }

    /// <summary>A number with its icon at its right, kept to the upper right corner of the screen.</summary>
    static Text Readout(Transform root, string name, string content, Sprite icon, Vector2 at, int size)
    {
        var corner = new Vector2(1f, 1f);
        var box = DefaultControls.CreateRect(root, name);
        Put(box, corner, corner, at, new Vector2(size * 8f, size * 1.4f));
        float iconSize = size * 1.2f;
        var picture = DefaultControls.CreateImage(box.Transform, name + " icon", icon, Color.White);
        Put(picture.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
        picture.RaycastTarget = false;
        var text = DefaultControls.CreateText(box.Transform, content, size, TextAnchor.MiddleRight, UiSkin.TextColor, name + " text");
        text.RectTransform.Stretch(0f, 0f, iconSize + 8f, 0f);
        text.Shadow = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round touch button with its icon; a button kept to a corner is placed by its centre.</summary>
    static GameObject Round(Transform root, string name, SpriteSheet ui, string icon, Vector2 anchor, Vector2 at, float size)
    {
        var back = DefaultControls.CreateImage(root, name, ui["button.round.normal"], new Color(1f, 1f, 1f, 0.85f));
        Put(back.RectTransform, anchor, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        var picture = DefaultControls.CreateImage(back.Transform, "Icon", ui[icon], Color.White);
        picture.RectTransform.Stretch(size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return back.GameObject;
    }

    static Button Clickable(GameObject go)
    {
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.GetComponent<Image>();
        return button;
    }
}
