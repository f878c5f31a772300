using Npgsql;

namespace StudioServer.Tests;

/// <summary>The PostgreSQL server the store tests use, named by STUDIO_TEST_POSTGRES (a connection string; .ci/run
/// starts one from the system packages). Each user gets its own schema, dropped afterwards.</summary>
public static class TestPostgres
{
    public const string Variable = "STUDIO_TEST_POSTGRES";
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public const string Missing = "No PostgreSQL server to test against: set " + Variable +
                                  " to a connection string (tools/StudioServer/test-postgres.sh start FOLDER prints one; .ci/run does it)";

    /// <summary>A fresh, empty schema and a connection string that works inside it.</summary>
    public static string NewSchema(out string schema)
    {
        schema = "t" + Guid.NewGuid().ToString("N");
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
        cmd.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString();
    }

    public static void DropSchema(string schema)
    {
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
        cmd.ExecuteNonQuery();
        NpgsqlConnection.ClearAllPools();
    }
}

/// <summary>A test that needs the PostgreSQL server; skipped, saying how to run it, when none is given.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestPostgres.ConnectionString is null) Skip = TestPostgres.Missing;
    }
}
