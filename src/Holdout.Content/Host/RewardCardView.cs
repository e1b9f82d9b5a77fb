/*
 * Builds the bonus card as a tree of controls under its own canvas, then gives the moving parts to
 * a RewardCard component on the canvas root. DesktopHost's ShowVideo handler calls Open with the
 * object and method to answer, and they pass unchanged, with the value, to RewardCard.Open. The
 * canvas name serves as the key by which the next request finds and replaces a card.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Content.StoreLook;

namespace Holdout.Content;

/// <summary>The bonus card over everything: a dimmed screen, the offer, a bar that fills, Collect and Close.</summary>
public static class RewardCardView
{
    public const string ObjectName = "Reward card";
    public const int SortingOrder = 32000;

    /// <summary>Builds the card in the scene and opens it for one request; a card already open is replaced.</summary>
    public static RewardCard Open(RewardOffer offer, string objectName, string method, string value)
    {
        // The lookup goes by the name given to the canvas below, so renaming one without the other
        // would let cards pile up.
        var old = GameObject.Find(ObjectName);
        if (old is not null) World.Destroy(old);

        var canvas = DefaultControls.CreateCanvas(ObjectName, SortingOrder);
        var root = canvas.GameObject;
        // Switched off before anything is added, so the RewardCard gets its fields while the root
        // is inactive.
        root.SetActive(false);
        var c = canvas.Transform;

        var dim = DefaultControls.CreateImage(c, "Dim", null, new Color(0, 0, 0, 0.78f));
        dim.RectTransform.Stretch();

        string amount = StoreWeapons.MoneyText(offer.amount);
        var panel = DefaultControls.CreateTitledPanel(c, "Bonus " + amount + " · Бонус " + amount, "Card");
        panel.RectTransform.Place(Centre, Vector2.Zero, new Vector2(640, 340));
        var p = panel.Transform;

        IconImage(p, "icon.money", TopLeft, new Vector2(34, -70), new Vector2(72, 72));
        Label(p, "Wait until the bar is full, then collect " + amount + ".\nДождитесь, пока полоса заполнится, и заберите " + amount + ".",
            20, TopLeft, new Vector2(124, -66), new Vector2(490, 80), TextAnchor.MiddleLeft, name: "Offer");

        var track = DefaultControls.CreateImage(p, "Bar", UiSkin.Default.Track, Color.White);
        track.RectTransform.Place(Top, new Vector2(0, -176), new Vector2(560, 30));
        var fill = DefaultControls.CreateImage(track.Transform, "Fill", UiSkin.Default.Fill, Color.White);
        // Both anchors sit on the track's left edge and the size is zero, so the bar starts empty
        // at full height. Its width is only the anchor span: a right anchor at 0.5 would cover 280
        // of the track's 560.
        fill.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        var countdown = Label(p, "", 18, Top, new Vector2(0, -212), new Vector2(200, 26), TextAnchor.MiddleCenter, UiSkin.DimTextColor, "Countdown");

        var collect = Button(p, "Collect · Забрать", Bottom, new Vector2(-140, 26), new Vector2(250, 52), "Collect");
        var close = Button(p, "Close · Закрыть", Bottom, new Vector2(140, 26), new Vector2(250, 52), "Close");

        var card = root.AddComponent<RewardCard>();
        card.seconds = offer.seconds;
        card.fill = fill.RectTransform;
        card.collect = collect;
        card.close = close;
        PanelBack.Presses(root, close);
        card.countdown = countdown;
        // Last, because the card needs its time, bar, buttons and countdown set before it opens.
        card.Open(objectName, method, value);
        return card;
    }
}
