using Holdout.Engine;

namespace Holdout.Content;

/// <summary>One weapon on sale.</summary>
public sealed class StoreItem
{
    [TuningRequired] public string id = "";
    [TuningRange(0, 1_000_000)] public int cost;
}

/// <summary>The [store] section of "store.table".</summary>
public sealed class StoreCatalogue
{
    public string idStore = "";
    public string mainDefault = "";
    public string backupDefault = "";
    [TuningRange(0, 1_000_000)] public int testCost;
    public List<StoreItem> weapons = new();
}

/// <summary>The [lives] section.</summary>
public sealed class LivesOffer
{
    [TuningRange(1, 1_000_000)] public int cost = 300;
    [TuningRange(2, 9)] public int most = 5;
}

/// <summary>One mine kind on sale.</summary>
public sealed class MineKind
{
    [TuningRequired] public string id = "";
    [TuningRange(1, 1_000_000)] public int cost = 150;
}

/// <summary>The [mines] section.</summary>
public sealed class MineOffers
{
    /// <summary>The game mode whose mines the store's own screen sells (a pre-game screen sells its mode's).</summary>
    public string mode = "house";
    public List<MineKind> kinds = new();
}

/// <summary>The [reward] section: the bonus card.</summary>
public sealed class RewardOffer
{
    [TuningRange(1, 1_000_000)] public int amount = 1000;
    [TuningRange(0, 120)] public float seconds = 8;
}

/// <summary>
/// Everything "store.table" holds, checked beyond what the binder knows: weapon ids unique, each
/// drawn by an icon and carried by the player, exactly one free weapon (the leave button of the store needs a main
/// weapon), the defaults among the weapons, mine kinds unique.
/// </summary>
public sealed class StoreSettings
{
    public const string File = "store.table";

    /// <summary>Save keys a store's item keys must never take: the money and the session's own.</summary>
    static readonly string[] ReservedKeys = ["money", "version", "idPlayer", "attempt", "damage", "shells", "playSound", "effectsHitBullet", "maxRagdolls"];

    public StoreCatalogue store = new();
    public LivesOffer lives = new();
    public MineOffers mines = new();
    public RewardOffer reward = new();

    /// <summary>Binds and checks the table; a mistake throws a <see cref="TuningException"/> naming the line.</summary>
    /// <param name="hasIcon">Whether the UI sheet has a picture of that name (the lint asks; the start does not).</param>
    /// <param name="carried">Whether the player carries the weapon of that id (the lint asks).</param>
    public static StoreSettings Bind(TuningTable table, Func<string, bool>? hasIcon = null, Func<string, bool>? carried = null)
    {
        var s = new StoreSettings
        {
            store = TuningBinder.Bind<StoreCatalogue>(table["store"]),
            lives = TuningBinder.Bind<LivesOffer>(table["lives"]),
            mines = TuningBinder.Bind<MineOffers>(table["mines"]),
            reward = TuningBinder.Bind<RewardOffer>(table["reward"]),
        };
        var section = table["store"];
        TuningException Fail(string key, string problem) => new(table.File, section.Get(key)?.Line ?? section.Line, key, problem);

        if (s.store.weapons.Count == 0) throw Fail("weapons", "the store sells no weapon");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < s.store.weapons.Count; i++)
        {
            var w = s.store.weapons[i];
            string key = "weapons." + NumberText.Format(i) + ".id";
            if (w.id.Length == 0) throw Fail(key, "a weapon needs an id");
            if (!seen.Add(w.id)) throw Fail(key, $"'{w.id}' is on sale twice");
            if (ReservedKeys.Contains(s.store.idStore + w.id)) throw Fail(key, $"'{w.id}' would share its save key with another value");
            if (hasIcon is not null && !hasIcon(IconName(w.id))) throw Fail(key, $"no icon '{IconName(w.id)}' in the UI sheet");
            if (carried is not null && !carried(w.id)) throw Fail(key, $"the player carries no weapon '{w.id}': it could be bought but never held");
        }
        int free = s.store.weapons.Count(w => w.cost == 0);
        if (free != 1) throw Fail("weapons", $"exactly one weapon must be free (cost 0), so a run always has a main weapon; {NumberText.Format(free)} are");
        if (!seen.Contains(s.store.mainDefault)) throw Fail("mainDefault", $"'{s.store.mainDefault}' is not on sale");
        if (s.store.backupDefault.Length > 0 && !seen.Contains(s.store.backupDefault)) throw Fail("backupDefault", $"'{s.store.backupDefault}' is not on sale");
        if (s.store.weapons.First(w => w.id == s.store.mainDefault).cost != 0) throw Fail("mainDefault", "the default main weapon must be the free one");

        var mineIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in s.mines.kinds)
            if (m.id.Length == 0 || !mineIds.Add(m.id))
                throw new TuningException(table.File, table["mines"].Line, "kinds", $"mine kind '{m.id}' is empty or twice");
        return s;
    }

    public static string IconName(string weaponId) => "icon.weapon." + weaponId;
}
