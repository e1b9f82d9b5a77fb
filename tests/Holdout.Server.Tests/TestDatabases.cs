/*
 * Decides which databases the server tests run against and hands them to xUnit theories as rows.
 * Available yields SQLite and adds PostgreSQL when the environment variable holds a connection
 * string; All and Cross build their rows from it. A test that needs PostgreSQL calls
 * CreatePostgresSchemaAsync, works through the returned object's connection string and disposes
 * that object to drop the schema.
 */
using Npgsql;

namespace Holdout.Server.Tests;

/// <summary>The databases the service is tested against: SQLite always, PostgreSQL where one is set up.</summary>
public static class TestDatabases
{
    public const string PostgresVariable = "HOLDOUT_TEST_PG";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>
    /// An empty variable counts as unset, because the pattern asks for a length above zero.
    /// </summary>
    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static IEnumerable<string> Available()
    {
        yield return Sqlite;
        if (PostgresConnectionString is not null) yield return Postgres;
    }

    /// <summary>One row per available database.</summary>
    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (string database in Available()) data.Add(database);
        return data;
    }

    /// <summary>Every case once per available database.</summary>
    public static TheoryData<string, string> Cross(IEnumerable<string> cases)
    {
        var data = new TheoryData<string, string>();
        foreach (string database in Available())
            foreach (string name in cases)
                data.Add(database, name);
        return data;
    }

    /// <summary>A fresh, empty schema in the test database, dropped when disposed.</summary>
    public static async Task<PostgresSchema> CreatePostgresSchemaAsync()
    {
        string baseConnection = PostgresConnectionString
            ?? throw new InvalidOperationException(PostgresVariable + " is not set.");
        // The "N" format gives 32 hex digits without hyphens, so the name needs no quoting in the
        // SQL below and tests running side by side do not collide.
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With this search path, unqualified table names resolve to the new schema.
        var builder = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema };
        return new PostgresSchema(baseConnection, schema, builder.ConnectionString);
    }
}

public sealed class PostgresSchema(string baseConnection, string schema, string connectionString) : IAsyncDisposable
{
    public string ConnectionString { get; } = connectionString;

    public async ValueTask DisposeAsync()
    {
        // Pooled connections stay open after their users dispose them; this closes the idle ones
        // in the whole process, not just this schema's.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(baseConnection);
        await connection.OpenAsync();
        // CASCADE takes the tables inside along; IF EXISTS lets a second dispose pass.
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
