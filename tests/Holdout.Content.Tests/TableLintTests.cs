using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

public sealed class TableLintTests
{
    [Fact]
    public void Every_shipped_tuning_table_loads_and_binds_to_its_records()
    {
        GameContent.CheckAllTables();
        var shipped = Directory.GetFiles(ContentFiles.DataFolder, "*.table").Select(Path.GetFileName).Order();
        Assert.Equal(GameContent.Tables.Keys.Order(), shipped);   // no table that nothing reads
    }
}
