/*
 * Runs ContentStore against real databases, once per kind that TestDatabase.Kinds offers, to check
 * its schema, sign-ins, publishes and in-memory snapshot. A test creates a TestDatabase, opens one
 * or more stores on it, lets calls overlap, then compares the returned values with what the store
 * reports. Row counts that the tests take from the sessions table come through CountAsync, on a
 * separate connection. The parsing of content keys is tested without a database.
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
    /// Passed as the time of sign-ins and publishes, so no test here reads the real clock; sessions
    /// are given an end one hour later.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_schema_is_made_once_kept_on_every_start_and_a_newer_one_is_refused(string kind)
    {
        // TestDatabase's constructor has already migrated the database, so both MigrateAsync calls
        // below meet an existing schema. The first store is disposed before the second opens, as
        // in a server restart.
        using var database = TestDatabase.Create(kind);
        using (var store = database.OpenStore())
        {
            await store.MigrateAsync(CancellationToken.None);
            await store.SetTitleDataAsync("AdmobKey", "ad-1", CancellationToken.None);
        }
        using (var store = database.OpenStore())
        {
            await store.MigrateAsync(CancellationToken.None);
            var data = await store.TitleDataAsync(CancellationToken.None);
            Assert.Equal("ad-1", data["AdmobKey"]);
            // The test never writes this key, so its value must come from the store itself.
            Assert.Equal("true", data[ContentStore.ReplaceCachedMetaKey]);

            // A server of a later schema has been here.
            await store.SetTitleDataAsync("x", "y", CancellationToken.None);
            // Written past the store on its own connection: a version one above SchemaVersion
            // makes the next MigrateAsync throw instead of working on the database.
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

        // The remainder spreads 160 calls over 20 ids: i = 3, 23, 43 and so on all sign in as
        // device-3. Task.Run lets them overlap on pool threads, and each call brings its own
        // ticket hash, so no two clash in the sessions table.
        var signIns = Enumerable.Range(0, ids * perId).Select(i => Task.Run(() =>
            store.SignInAsync("device-" + (i % ids), true, SessionTickets.Hash(SessionTickets.Create()), Now, Now.AddHours(1), CancellationToken.None)));
        var players = await Task.WhenAll(signIns);

        Assert.All(players, Assert.NotNull);
        Assert.Equal(ids, players.Select(p => p!.PlayerId).Distinct().Count());
        // Of the eight calls for one id just one may report a new player, which gives 20 in total;
        // the other 140 must find the player already there.
        Assert.Equal(ids, players.Count(p => p!.IsNew));
        Assert.Equal(ids, await store.CountPlayersAsync(CancellationToken.None));
        Assert.Equal(ids * perId, await CountAsync(database, "sessions"));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Sign_ins_written_in_one_group_are_answered_as_if_each_came_alone(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using var store = database.OpenStore();
        await store.MigrateAsync(CancellationToken.None);
        var known = await store.SignInAsync("known", true, SessionTickets.Hash(SessionTickets.Create()), Now, Now.AddHours(1), CancellationToken.None);

        (string Id, bool Create)[] crowd = [("known", false), ("missing", false), ("fresh", true), ("fresh", true), ("known", true)];
        // Select starts the calls in the order of the crowd without awaiting between them, and
        // Task.WhenAll returns the answers in that same order, so answers[i] belongs to crowd[i]
        // whichever finishes first.
        var answers = await Task.WhenAll(crowd.Select(c => store.SignInAsync(c.Id, c.Create, SessionTickets.Hash(SessionTickets.Create()), Now, Now.AddHours(1), CancellationToken.None)));

        Assert.Equal((known!.PlayerId, false), (answers[0]!.PlayerId, answers[0]!.IsNew));
        // An unknown id with create set to false gives null, and the counts below show that it
        // leaves neither a player nor a session.
        Assert.Null(answers[1]);
        Assert.Equal(answers[2]!.PlayerId, answers[3]!.PlayerId);
        // Which of the two calls for the same new id makes the player is left open; exactly one
        // must say so.
        Assert.Single(new[] { answers[2]!.IsNew, answers[3]!.IsNew }, isNew => isNew);
        Assert.Equal((known.PlayerId, false), (answers[4]!.PlayerId, answers[4]!.IsNew));
        Assert.Equal(2, await store.CountPlayersAsync(CancellationToken.None));
        // One session from the sign-in before the crowd, and four from the five calls in it.
        Assert.Equal(1 + 4, await CountAsync(database, "sessions"));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_sign_in_that_fails_in_a_crowd_is_refused_alone_and_the_others_are_stored(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using var store = database.OpenStore();
        await store.MigrateAsync(CancellationToken.None);
        // Shared by calls 7 and 23, which sign in as crowd-7 and crowd-3. The players differ, so
        // the ticket hash is the only thing that clashes.
        var taken = SessionTickets.Hash(SessionTickets.Create());

        // Queued together, so they are written together; two carry the same ticket hash, which the
        // sessions table cannot hold twice.
        var signIns = Enumerable.Range(0, 40).Select(i => store.SignInAsync("crowd-" + (i % 10), true,
            i is 7 or 23 ? taken : SessionTickets.Hash(SessionTickets.Create()), Now, Now.AddHours(1), CancellationToken.None)).ToArray();
        var outcomes = new List<bool>();
        // Awaited one at a time because Task.WhenAll would throw on the one failure and give no
        // results; this way outcomes[i] stays matched to call i.
        foreach (var signIn in signIns)
        {
            try
            {
                outcomes.Add(await signIn is not null);
            }
            catch (System.Data.Common.DbException)
            {
                outcomes.Add(false);
            }
        }

        Assert.Equal(39, outcomes.Count(ok => ok));
        // Either of the two may win, but not both and not neither.
        Assert.True(outcomes[7] != outcomes[23]);
        Assert.Equal(39, await CountAsync(database, "sessions"));
        // The refused call costs no player: crowd-3 and crowd-7 each have three other sign-ins,
        // such as 13 and 17, that create them.
        Assert.Equal(10, await store.CountPlayersAsync(CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_title_data_and_file_in_memory_follow_publishes_rollbacks_and_changes_made_by_another_server(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using var serving = database.OpenStore();
        await serving.MigrateAsync(CancellationToken.None);
        // Called before the first snapshot; the steps below expect CurrentFile to carry the
        // published bytes.
        serving.HoldFile();
        using var other = database.OpenStore();
        var first = Encoding.ASCII.GetBytes("file one");
        var second = Encoding.ASCII.GetBytes("file two");

        // Each row holds a change and the state expected after it. The rows build on one another,
        // so their order matters: the rollback needs both publishes, and the title-data rows
        // expect version 1 because of it. The changes are delegates, so they run in the loop and
        // not while the array is built.
        var steps = new (string Step, Func<Task> Change, long Version, byte[]? File, string? Extra)[]
        {
            ("nothing published", () => Task.CompletedTask, 0, null, null),
            ("a publish", () => other.PublishAsync(first, Convert.ToHexString(SHA256.HashData(first)), 1, "one", Now, CancellationToken.None), 1, first, null),
            ("a second publish", () => other.PublishAsync(second, Convert.ToHexString(SHA256.HashData(second)), 1, "two", Now, CancellationToken.None), 2, second, null),
            ("a rollback", async () => Assert.True(await other.RollbackAsync(1, CancellationToken.None)), 1, first, null),
            ("a title-data entry", () => other.SetTitleDataAsync("AdmobKey", "ad-2", CancellationToken.None), 1, first, "ad-2"),
            ("the entry removed", () => other.SetTitleDataAsync("AdmobKey", null, CancellationToken.None), 1, first, null),
        };
        foreach (var (step, change, version, file, extra) in steps)
        {
            // Read once before the change, so that a copy is held when the other server writes.
            await serving.SnapshotAsync(CancellationToken.None);
            await change();
            // Another server's change reaches PostgreSQL's listeners a moment after its commit.
            var seen = await serving.SnapshotAsync(CancellationToken.None);
            // One stopwatch limits both loops to five seconds together. The first waits for the
            // version, the second for the entry, since a title-data step leaves the version at 1
            // and passes the first loop at once. On a timeout the asserts below fail on the last
            // snapshot.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (seen.CurrentVersion != version && waited.Elapsed < TimeSpan.FromSeconds(5))
            {
                await Task.Delay(20);
                seen = await serving.SnapshotAsync(CancellationToken.None);
            }
            while (seen.TitleData.GetValueOrDefault("AdmobKey") != extra && waited.Elapsed < TimeSpan.FromSeconds(5))
            {
                await Task.Delay(20);
                seen = await serving.SnapshotAsync(CancellationToken.None);
            }

            // Assert.True is used for its message, which names the failing step.
            Assert.True(version == seen.CurrentVersion, step);
            Assert.Equal(file, seen.CurrentFile);
            Assert.Equal(extra, seen.TitleData.GetValueOrDefault("AdmobKey"));
            // With nothing published the key must be absent; after the second publish, for
            // example, it reads metaData/2.
            Assert.Equal(version == 0 ? null : "metaData/" + version, seen.TitleData.GetValueOrDefault(ContentStore.MetaPathKey));
            // What the client is sent says the same.
            var sent = System.Text.Json.JsonDocument.Parse(seen.TitleDataJson).RootElement.GetProperty("data");
            // Only the number of entries is compared, so an entry left out of the JSON or added to
            // it shows up here.
            Assert.Equal(seen.TitleData.Count, sent.EnumerateObject().Count());
        }
        // With nothing changed, the copy is the one kept.
        Assert.Same(await serving.SnapshotAsync(CancellationToken.None), await serving.SnapshotAsync(CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Publishes_racing_each_get_their_own_version_and_the_title_data_names_the_last(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using (var setup = database.OpenStore())
        {
            await setup.MigrateAsync(CancellationToken.None);
        }
        // Each publish on its own store, as separate processes would be.
        var publishes = Enumerable.Range(0, 6).Select(i => Task.Run(async () =>
        {
            // Opened inside the task, so the six publishes share no store object and can be kept
            // apart only through the database.
            using var store = database.OpenStore();
            var content = Encoding.ASCII.GetBytes("file " + i);
            return await store.PublishAsync(content, Convert.ToHexString(SHA256.HashData(content)), 100, "file" + i, Now, CancellationToken.None);
        }));
        var versions = await Task.WhenAll(publishes);

        // Results stand in task order, while versions go by who gets in first, so they are sorted
        // before the check for gaps and duplicates.
        Assert.Equal([1L, 2, 3, 4, 5, 6], versions.Order());
        using var check = database.OpenStore();
        var (stored, current) = await check.ListAsync(CancellationToken.None);
        Assert.Equal(6, stored.Count);
        // The current version is the highest one, whichever task published it.
        Assert.Equal(6, current);
        Assert.Equal("metaData/6", (await check.TitleDataAsync(CancellationToken.None))[ContentStore.MetaPathKey]);
    }

    /// <summary>
    /// Zero stands for "names no version". A key needs the metaData/ prefix followed by a whole
    /// number above zero and nothing more; the twenty-digit case does not fit in a long and gives
    /// zero too, without throwing.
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
    /// A table name cannot be an SQL parameter, so it is joined into the text; callers pass a
    /// literal. The scalar arrives as an object, which Convert turns into a long.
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
    /// Returns a connection that is not yet open; the caller opens and disposes it. Any kind other
    /// than Postgres is taken as SQLite, at the file path the store's own options give.
    /// </summary>
    internal static System.Data.Common.DbConnection Open(TestDatabase database) => database.Kind == TestDatabase.Postgres
        ? new Npgsql.NpgsqlConnection(database.PostgresConnection)
        : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database.Options.SqlitePath);
}
