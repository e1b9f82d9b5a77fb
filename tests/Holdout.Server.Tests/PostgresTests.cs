using Npgsql;

namespace Holdout.Server.Tests;

/// <summary>
/// Runs when a PostgreSQL test database is set up; says why the PostgreSQL rows of the other
/// tests are missing when it is not. Under CI the database must be there, so it fails instead.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.PostgresConnectionString is null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = TestDatabases.PostgresVariable + " is not set: the PostgreSQL rows of the server tests do not run " +
                "(run as root, .ci/setup.d/20-postgres.sh starts a database and sets it).";
    }
}

public sealed class PostgresTests
{
    [PostgresFact]
    public async Task The_PostgreSQL_test_database_is_reachable_and_takes_the_schema()
    {
        Assert.True(TestDatabases.PostgresConnectionString is not null,
            TestDatabases.PostgresVariable + " must be set under CI (.ci/setup.d/20-postgres.sh).");
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Postgres);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await service.Client.SubmitAsync("Elephant", 77)).Status);

        // The row is really in PostgreSQL, in the table the service created.
        await using var connection = new NpgsqlConnection(service.Options.PostgresConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT name, score FROM scores", connection);
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        Assert.Equal(("Elephant", 77), (reader.GetString(0), reader.GetInt32(1)));
        Assert.False(await reader.ReadAsync());
    }
}
