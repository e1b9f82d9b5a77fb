/*
 * Builds a complete store hierarchy for tests and gives short ways to look at it. Make creates the
 * root inactive, adds the money text, the leave button and one item per catalogue entry, wires
 * them into StoreWeapons, runs the caller's setup and only then activates the root. Afterwards a
 * test reaches items by id through the indexer and reads what the player would see through Shows,
 * Ticked, ForSale and Mark.
 */
using Holdout.Engine;

namespace Holdout.Tests.Economy;

/// <summary>A store built in code as a designer would lay it out: items with a toggle, a buy button and a price.</summary>
public sealed class StoreFixture
{
    public StoreWeapons Store = null!;
    public Text Money = null!;
    public Button Leave = null!;
    public readonly Dictionary<string, WeaponOfStore> Items = new();

    public WeaponOfStore this[string id] => Items[id];

    /// <summary>Makes a store of the given (id, cost) items; <paramref name="setup"/> runs before it comes alive.</summary>
    public static StoreFixture Make((string Id, int Cost)[] items, Action<StoreWeapons>? setup = null, string idStore = "")
    {
        var f = new StoreFixture();
        var root = new GameObject("Store");
        // StoreWeapons must find its items, texts and ids already assigned when it wakes, so the
        // whole tree stays inactive until the end of Make.
        root.SetActive(false);
        f.Money = new GameObject("Money", root.Transform).AddComponent<Text>();
        f.Leave = new GameObject("Leave", root.Transform).AddComponent<Button>();
        var list = new GameObject("Items", root.Transform);
        var made = new List<WeaponOfStore>();
        foreach (var (id, cost) in items)
        {
            var go = new GameObject("item " + id, list.Transform);
            var item = go.AddComponent<WeaponOfStore>();
            item.id = id;
            item.cost = cost;
            item.toggle = new GameObject("toggle", go.Transform).AddComponent<Toggle>();
            // Mark reads the colour of this image, so a toggle without it could not be checked for
            // the purchase highlight.
            item.toggle.Graphic = new GameObject("mark", item.toggle.Transform).AddComponent<Image>();
            item.button = new GameObject("buy", go.Transform).AddComponent<Button>();
            item.button.TargetGraphic = item.button.GameObject.AddComponent<Image>();
            new GameObject("label", item.button.Transform).AddComponent<Text>();
            item.price = new GameObject("price", item.button.Transform).AddComponent<Text>();
            // A repeated id would replace the earlier entry here while both items still went into
            // the store's array, so ids in a catalogue should differ.
            f.Items[id] = item;
            made.Add(item);
        }
        f.Store = root.AddComponent<StoreWeapons>();
        f.Store.idStore = idStore;
        f.Store.moneyDisplay = f.Money;
        f.Store.closeAndSaveData = f.Leave;
        f.Store.weapons = made.ToArray();
        // Runs after the default wiring, so a test can override any of the fields set above.
        setup?.Invoke(f.Store);
        root.SetActive(true);
        return f;
    }

    public bool Shows(string id) => Items[id].toggle!.GameObject.ActiveSelf;
    public bool Ticked(string id) => Items[id].toggle!.IsOn;
    public bool ForSale(string id) => Items[id].button!.GameObject.ActiveSelf;
    public Color Mark(string id) => Items[id].toggle!.Graphic!.Color;
}
