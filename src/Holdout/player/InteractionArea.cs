using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A spot in a room where the player can do something (a door, a room's result, the way on).
/// While the player stands within <see cref="radius"/>, the player's use button shows over the
/// area's rectangle with the area's icon; pressing it passes the activation on to every
/// <see cref="IInteractionArea"/> on the area's object.
/// </summary>
public class InteractionArea : Behaviour
{
    /// <summary>How often the player's offset is measured, in seconds.</summary>
    const float RefreshSeconds = 0.25f;

    /// <summary>The scene's player, found by the first area that needs it.</summary>
    public static Player? player;

    public bool onceActivate = true;
    /// <summary>Reach in world units, from the area's position to the player's.</summary>
    public float radius = 1.4f;
    /// <summary>Where the use button shows: position in the area's local space, size in world units.</summary>
    public RectButton rectButton = new();
    public Sprite? icon;
    /// <summary>Keep the use button's own background; false makes it transparent.</summary>
    public bool background = true;

    [Runtime] public bool activation = true;
    [Runtime] public bool active;

    Color startColor = Color.White;
    Vector2 playerOffset = new(1000f, 1000f);
    float timer;

    static InteractionArea()
    {
        StaticState.Register(static () => player = null);
    }

    protected override void Awake()
    {
        // The player of an earlier room is gone: find this room's.
        if (!player.Exists())
        {
            player = World.FindObjectOfType<Player>();
            if (player.Exists() && player.buttonUse.Exists()) player.buttonUse.GameObject.SetActive(false);
        }
        var button = UseButton;
        var image = button.Exists() ? button.GetComponent<Image>() : null;
        if (image.Exists()) startColor = image.Color;
    }

    static Button? UseButton => player.Exists() ? player.buttonUse : null;

    protected override void Update()
    {
        if (!player.Exists())
        {
            player = World.FindObjectOfType<Player>();
            if (!player.Exists()) return;
        }
        timer += Time.deltaTime;
        if (timer > RefreshSeconds)
        {
            timer = 0f;
            var d = player.Transform.Position - Transform.Position;
            playerOffset = new Vector2(MathF.Floor(d.X * 100f) / 100f, MathF.Floor(d.Y * 100f) / 100f);
        }

        var button = UseButton;
        if (activation && playerOffset.Length() <= radius && !player.isDead)
        {
            if (button.Exists()) PlaceButton(button);
            active = true;
            return;
        }
        if (active && button.Exists())
        {
            player.InteractionAreaDisable();
            active = false;
        }
        else if (player.isDead) GameObject.SetActive(false);
    }

    void PlaceButton(Button button)
    {
        Log.Info("测试门1");
        if (!button.GameObject.ActiveSelf)
        {
            Log.Info("测试门2");
            if (button.TargetGraphic is Image target && icon is not null) target.Sprite = icon;
            player!.InteractionAreaActive(this);
            var own = button.GetComponent<Image>();
            if (own.Exists()) own.Color = background ? startColor : new Color(0f, 0f, 0f, 0f);
        }

        var camera = Camera.main;
        var rect = button.GetComponent<RectTransform>();
        if (!camera.Exists() || !rect.Exists()) return;
        float scale = Canvas.RootOf(rect.Transform) is { } c && c.ScaleFactor > 0f ? c.ScaleFactor : 1f;
        var corner = rectButton.position;
        var min = camera.WorldToScreenPoint(Transform.TransformPoint(corner.X, corner.Y, 0f)) / scale;
        var max = camera.WorldToScreenPoint(Transform.TransformPoint(corner.X + rectButton.size.X, corner.Y + rectButton.size.Y, 0f)) / scale;
        var at = min;
        rect.Pivot = Vector2.Zero;
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.AnchoredPosition = new Vector2(at.X, at.Y);
        rect.SizeDelta = new Vector2(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The use button was pressed over this area.</summary>
    public void Activation()
    {
        Log.Info("按下按钮？");
        if (!activation) return;
        activation = !onceActivate;
        Log.Info(Name + ".InteractionArea.Activation()");
        foreach (var b in GameObject.GetComponents<Behaviour>())
            if (b is IInteractionArea target) target.OnActivationArea();
    }
}

/// <summary>Where an interaction area shows the use button: the lower left corner in the area's local space, and the size, in world units.</summary>
public sealed class RectButton
{
    public Vector2 position = new(-0.5f, 0f);
    public Vector2 size = new(1f, 1f);
}
