using Npgsql;
using Quarterturn.Server.Storage;

namespace Quarterturn.Server.Tests.Support;

/// <summary>
/// A fresh database for one test: SQLite in a private directory, or a new PostgreSQL database in the
/// cluster that QUARTERTURN_TEST_POSTGRES names (scripts/test starts one when it can), dropped afterwards.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "QUARTERTURN_TEST_POSTGRES";

    private readonly string? databaseName;

    private TestDatabase(string kind)
    {
        Kind = kind;
        Directory = Path.Combine(Path.GetTempPath(), "quarterturn-server-tests-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        if (kind == Postgres)
        {
            databaseName = "qt_" + Guid.NewGuid().ToString("N");
            using (var admin = new NpgsqlConnection(AdminConnection))
            {
                admin.Open();
                using var create = new NpgsqlCommand($"CREATE DATABASE {databaseName}", admin);
                create.ExecuteNonQuery();
            }
            PostgresConnection = new NpgsqlConnectionStringBuilder(AdminConnection) { Database = databaseName, Pooling = false }.ToString();
        }
        // Set up as a server's first start leaves it, so the content commands find a database to work on.
        using var store = OpenStore();
        store.MigrateAsync(CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>The cluster's connection string, or null when there is no PostgreSQL to test against.</summary>
    public static string? AdminConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } text ? text : null;

    /// <summary>The database kinds there are to test: SQLite always, PostgreSQL when a cluster is given.</summary>
    public static TheoryData<string> Kinds() => new(KindNames);

    /// <summary>The same as a list.</summary>
    public static string[] KindNames => AdminConnection is null ? [Sqlite] : [Sqlite, Postgres];

    public static TestDatabase Create(string kind) => new(kind);

    public string Kind { get; }

    /// <summary>The data directory (SQLite's file lives here; with PostgreSQL it stays empty).</summary>
    public string Directory { get; }

    public string PostgresConnection { get; } = "";

    /// <summary>The settings that point a server or a command at this database.</summary>
    public Dictionary<string, string> Settings => Kind == Postgres
        ? new() { ["data-dir"] = Directory, ["postgres"] = PostgresConnection }
        : new() { ["data-dir"] = Directory };

    /// <summary>The same as command-line arguments.</summary>
    public string[] Arguments => Settings.SelectMany(pair => new[] { "--" + pair.Key, pair.Value }).ToArray();

    public ServerOptions Options => new() { DataDirectory = Directory, PostgresConnection = PostgresConnection };

    public ContentStore OpenStore() => ContentStore.Open(Options);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        NpgsqlConnection.ClearAllPools();
        if (databaseName is not null)
        {
            using var admin = new NpgsqlConnection(AdminConnection);
            admin.Open();
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {databaseName} WITH (FORCE)", admin);
            drop.ExecuteNonQuery();
        }
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A server process of the test may still hold a file for a moment; the temp folder keeps it.
        }
    }
}

/// <summary>A test that needs PostgreSQL: skipped, with the reason, when no cluster is given.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.AdminConnection is null)
        {
            Skip = $"no PostgreSQL ({TestDatabase.PostgresVariable} is not set)";
        }
    }
}
