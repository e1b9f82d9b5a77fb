/*
 * Checks that binding a store table whose contents would break the store throws a TuningException
 * with the right problem text and line number. Each case supplies only the weapon lines, and Table
 * wraps them in a fixed head and tail so the rest of the table stays the same for all cases.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

public sealed class StoreTableTests
{
    const string Rest = "[lives]\ncost = 300\n[mines]\nkinds.0.id = \"mine\"\n[reward]\namount = 1000\n";

    static string Table(string store) => "[store]\nmainDefault = \"pistol\"\n" + store + Rest;

    /// <summary>
    /// A weapon without a cost counts as free, which is why two bare ids break the one-free-weapon
    /// rule.
    /// </summary>
    [Theory]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.0.cost = 10\nweapons.1.id = \"rifle\"\nweapons.1.cost = 5\n", 1, "exactly one weapon must be free")]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.1.id = \"rifle\"\n", 1, "exactly one weapon must be free")]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.1.id = \"pistol\"\nweapons.1.cost = 9\n", 4, "'pistol' is on sale twice")]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.1.id = \"money\"\nweapons.1.cost = 9\n", 4, "would share its save key")]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.1.id = \"spear\"\nweapons.1.cost = 9\n", 4, "no icon 'icon.weapon.spear'")]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.1.id = \"harpoon\"\nweapons.1.cost = 9\n", 4, "the player carries no weapon 'harpoon'")]
    [InlineData("weapons.0.id = \"rifle\"\n", 2, "'pistol' is not on sale")]
    [InlineData("weapons.0.id = \"pistol\"\nweapons.0.cost = -4\n", 4, "is outside 0 to")]
    public void A_store_table_that_would_leave_the_store_unusable_fails_at_its_line(string store, int line, string problem)
    {
        // Parsing stays outside the Throws, so only the binding may raise the expected exception.
        // The two lambdas stand in for the art and the player: they refuse just the spear's icon
        // and the harpoon.
        var table = TuningTable.Parse("store.table", Table(store));
        var e = Assert.Throws<TuningException>(() => StoreSettings.Bind(table, name => name != "icon.weapon.spear", id => id != "harpoon"));
        Assert.Contains(problem, e.Message);
        Assert.Equal(line, e.LineNumber);
    }
}
