/*
 * Runs the content store against real databases and checks schema migration, racing sign-ins,
 * racing publishes and the parsing of content keys. The database tests take their kind from
 * TestDatabase.Kinds, create a fresh database, and migrate it through a store before using it.
 * Results are read back through the store, or through a plain connection where a row must be
 * planted or counted without the store's help. The connection factory at the end is shared with
 * the endpoint tests, which read the sessions table the same way.
 */
using System.Security.Cryptography;
using System.Text;
using Quarterturn.Server.Storage;
using Quarterturn.Server.Tests.Support;
using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.Storage;

/// <summary>The schema and the writes that race: the same on SQLite and PostgreSQL.</summary>
public sealed class ContentStoreTests
{
    /// <summary>
    /// A fixed instant handed to the store as an argument, so creation and expiry times don't
    /// depend on when the tests run.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_schema_is_made_once_kept_on_every_start_and_a_newer_one_is_refused(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using (var store = database.OpenStore())
        {
            // The first migration meets an empty database; the value written after it is what the
            // second start must still find.
            await store.MigrateAsync(CancellationToken.None);
            await store.SetTitleDataAsync("AdmobKey", "ad-1", CancellationToken.None);
        }
        // A second store on the same database stands for a server restart: migrating again must
        // neither fail nor wipe the title data.
        using (var store = database.OpenStore())
        {
            await store.MigrateAsync(CancellationToken.None);
            var data = await store.TitleDataAsync(CancellationToken.None);
            Assert.Equal("ad-1", data["AdmobKey"]);
            // The test never writes this key, so its value has to come from the store's own setup.
            Assert.Equal("true", data[ContentStore.ReplaceCachedMetaKey]);

            // A server of a later schema has been here.
            await store.SetTitleDataAsync("x", "y", CancellationToken.None);
            // Plants a version one above the store's own, behind its back; the next migration must
            // throw instead of working on a schema it doesn't know.
            await ExecuteAsync(database, $"INSERT INTO schema_version (version) VALUES ({ContentStore.SchemaVersion + 1})");
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => store.MigrateAsync(CancellationToken.None));
            Assert.Contains("made by a newer server", refused.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Sign_ins_racing_on_the_same_ids_make_one_player_per_id_and_lose_no_session(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using var store = database.OpenStore();
        await store.MigrateAsync(CancellationToken.None);
        const int ids = 20;
        const int perId = 8;

        // Starts 160 tasks over 20 ids: device-0 is signed in by i = 0, 20, 40 up to 140, eight
        // times in all. A fresh ticket hash per call makes lost sessions show up in the row count.
        var signIns = Enumerable.Range(0, ids * perId).Select(i => Task.Run(() =>
            store.SignInAsync("device-" + (i % ids), true, SessionTickets.Hash(SessionTickets.Create()), Now, Now.AddHours(1), CancellationToken.None)));
        var players = await Task.WhenAll(signIns);

        Assert.All(players, Assert.NotNull);
        Assert.Equal(ids, players.Select(p => p!.PlayerId).Distinct().Count());
        // Of the eight sign-ins on one id, exactly one may report that it created the player; the
        // other seven must find that player.
        Assert.Equal(ids, players.Count(p => p!.IsNew));
        Assert.Equal(ids, await store.CountPlayersAsync(CancellationToken.None));
        Assert.Equal(ids * perId, await CountAsync(database, "sessions"));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Publishes_racing_each_get_their_own_version_and_the_title_data_names_the_last(string kind)
    {
        using var database = TestDatabase.Create(kind);
        // The schema is made before the race, so the tasks compete over publishing alone.
        using (var setup = database.OpenStore())
        {
            await setup.MigrateAsync(CancellationToken.None);
        }
        // Each publish on its own store, as separate processes would be.
        var publishes = Enumerable.Range(0, 6).Select(i => Task.Run(async () =>
        {
            using var store = database.OpenStore();
            var content = Encoding.ASCII.GetBytes("file " + i);
            return await store.PublishAsync(content, Convert.ToHexString(SHA256.HashData(content)), 100, "file" + i, Now, CancellationToken.None);
        }));
        var versions = await Task.WhenAll(publishes);

        // Tasks finish in any order, so the versions are sorted first; a duplicate or a gap would
        // break the run from 1 to 6.
        Assert.Equal([1L, 2, 3, 4, 5, 6], versions.Order());
        using var check = database.OpenStore();
        var (stored, current) = await check.ListAsync(CancellationToken.None);
        Assert.Equal(6, stored.Count);
        Assert.Equal(6, current);
        Assert.Equal("metaData/6", (await check.TitleDataAsync(CancellationToken.None))[ContentStore.MetaPathKey]);
    }

    /// <summary>
    /// Zero is the answer for a key that names no version, which is why metaData/0 and metaData/-1
    /// give the same result as another prefix. The twenty-digit number is beyond what a long can
    /// hold and must also give zero, not an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("metaData/1", 1)]
    [InlineData("metaData/42", 42)]
    [InlineData("metaData/0", 0)]
    [InlineData("metaData/-1", 0)]
    [InlineData("metaData/1.0", 0)]
    [InlineData("metaData/", 0)]
    [InlineData("metaData/1/x", 0)]
    [InlineData("metaData/99999999999999999999", 0)]
    [InlineData("other/1", 0)]
    [InlineData("metaData", 0)]
    [InlineData("", 0)]
    public void A_content_key_names_a_version_only_in_the_one_form_publish_gives_it(string key, long version) =>
        Assert.Equal(version, ContentStore.VersionOfKey(key));

    private static async Task ExecuteAsync(TestDatabase database, string sql)
    {
        await using var connection = Open(database);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The table name is joined into the SQL because an identifier can't be a parameter, so pass
    /// constants. ExecuteScalarAsync returns an object, which is converted to long whatever number
    /// type the provider uses.
    /// </summary>
    private static async Task<long> CountAsync(TestDatabase database, string table)
    {
        await using var connection = Open(database);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns a connection that is not yet open; the caller opens and disposes it. Both branches
    /// take their target from the TestDatabase, so they reach the same data as its stores.
    /// </summary>
    internal static System.Data.Common.DbConnection Open(TestDatabase database) => database.Kind == TestDatabase.Postgres
        ? new Npgsql.NpgsqlConnection(database.PostgresConnection)
        : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database.Options.SqlitePath);
}
