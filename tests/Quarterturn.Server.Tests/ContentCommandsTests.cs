/*
 * Runs the content commands against throwaway databases and checks the exit code, the printed text
 * and the state left behind. Most tests go through the Commands helper, which ties a command to a
 * test database; those about help and missing databases call ContentCommands directly to choose
 * their own data directory. A refused command is usually followed by a look at the list or the
 * title data, to show that nothing changed. Exit code 0 means done, 1 a request that was refused,
 * and 2 a command line that could not be understood.
 */
using Quarterturn.Server.Tests.Support;

namespace Quarterturn.Server.Tests;

/// <summary>publish, list, rollback, set and unset on a test database.</summary>
public sealed class ContentCommandsTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Publish_stores_numbered_versions_and_list_marks_the_one_in_force(string kind)
    {
        using var database = TestDatabase.Create(kind);

        // The order matters: publishing puts the newest version in force, so version 2 is current
        // until the rollback. The star on version 1 below therefore comes from the rollback and
        // not from publishing.
        var first = await Commands.RunAsync(database, "publish", MetaFiles.Write(database.Directory, "first.csv", MetaFiles.Shipped()));
        var second = await Commands.RunAsync(database, "publish", MetaFiles.Write(database.Directory, "second.csv", MetaFiles.WithLevelZero(2, 2, 0, 6)));
        var rollback = await Commands.RunAsync(database, "rollback", "1");
        var (_, list) = await Commands.RunAsync(database, "list");

        Assert.Equal(0, first.ExitCode);
        Assert.Contains($"accepted, 100 levels and {MetaFiles.DifficultyRows()} difficulty rows", first.Output, StringComparison.Ordinal);
        Assert.Contains("published version 1 (", first.Output, StringComparison.Ordinal);
        Assert.Contains("published version 2 (", second.Output, StringComparison.Ordinal);
        Assert.Equal((0, "title data points at version 1; players get it at their next start"), (rollback.ExitCode, rollback.Output.Trim()));
        var rows = list.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line comes ahead of the two versions, so rows[1] is version 1 and rows[2] is version
        // 2.
        Assert.Equal(3, rows.Length);
        Assert.StartsWith("*       1", rows[1], StringComparison.Ordinal);
        Assert.EndsWith("first.csv", rows[1].TrimEnd(), StringComparison.Ordinal);
        // Blanks fill the place of the star, which shows that version 2 is still listed but not in
        // force.
        Assert.StartsWith("        2", rows[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a piece code below 0", ":line 3: level 0: piece code -1 at position 1 is not a piece")]
    [InlineData("empty", "rejected, the file is empty")]
    [InlineData("missing", "cannot read the file")]
    [InlineData("an escaped line break the game reads as one", "the game would refuse it once downloaded: line 4: level 0 again (first on line 3)")]
    public async Task A_file_the_game_would_refuse_is_not_published_and_the_reason_names_its_line(string fault, string reason)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // A null text means that no file is written, so the path below leads nowhere; an empty
        // text still makes a file, of zero bytes.
        var text = fault switch
        {
            "a piece code below 0" => MetaFiles.WithLevelZero(2, -1, 3, 2),
            "empty" => "",
            // Accepted as written (cells after the pieces are not read), but a download's "\n" is a line break
            // to the game, and then level 0 comes twice.
            "an escaped line break the game reads as one" => MetaFiles.WithLevelZeroLine(line => line + ",\\n0,0,4,2,-1,3,2"),
            _ => null,
        };
        var path = text is null ? Path.Combine(database.Directory, "nowhere.csv") : MetaFiles.Write(database.Directory, "levels.csv", text);

        var (code, output) = await Commands.RunAsync(database, "publish", path);
        var (_, list) = await Commands.RunAsync(database, "list");

        Assert.Equal(1, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.Contains("not published", output, StringComparison.Ordinal);
        // The list is read back from the database, so this checks that nothing was stored, beyond
        // what the command says of itself.
        Assert.Equal("nothing published yet", list.Trim());
    }

    /// <summary>
    /// What stands at the path given to publish. The first three are not regular files; the last
    /// two are regular files that differ only in how far they exceed the size limit.
    /// </summary>
    public enum HostileFile
    {
        NamedPipe,
        Device,
        Directory,
        SparseTwoGigabytes,
        OneByteOverTheCap,
    }

    [Theory]
    [InlineData(HostileFile.NamedPipe, "is not a regular file (a named pipe)")]
    [InlineData(HostileFile.Device, "is not a regular file (a device)")]
    [InlineData(HostileFile.Directory, "is not a regular file (a directory)")]
    [InlineData(HostileFile.SparseTwoGigabytes, "not published, larger than the 1048576 bytes the game downloads")]
    [InlineData(HostileFile.OneByteOverTheCap, "not published, larger than the 1048576 bytes the game downloads")]
    public async Task Publish_refuses_what_is_not_a_plain_file_of_a_sane_size_without_waiting_or_reading_it(HostileFile kind, string reason)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        var path = Path.Combine(database.Directory, "levels.csv");
        switch (kind)
        {
            case HostileFile.NamedPipe:
                // The mode is written in binary because C# has no octal literals: 110 100 100 is
                // 0644, read and write for the owner and read for the others. mkfifo returns 0 on
                // success.
                Assert.Equal(0, MakeFifo(path, 0b110_100_100));
                break;
            case HostileFile.Device:
                // This device yields zero bytes without end, so a command that tried to read it
                // through would never finish.
                path = "/dev/zero";
                break;
            case HostileFile.Directory:
                Directory.CreateDirectory(path);
                break;
            default:
                using (var file = File.Create(path))
                {
                    // SetLength gives the file its size without writing any content. The 2L keeps
                    // the shift in 64 bits: 2L << 30 is 2147483648, one more than an int can hold.
                    // The other size is the smallest that breaks the limit.
                    file.SetLength(kind == HostileFile.SparseTwoGigabytes ? 2L << 30 : ServerOptions.MaxMetaFileBytes + 1);
                }
                break;
        }

        // A pipe nobody writes to would hold the command for ever: bounded here so a fault fails the test.
        var (code, output) = await Commands.RunAsync(database, "publish", path).WaitAsync(TimeSpan.FromSeconds(60));
        var (_, list) = await Commands.RunAsync(database, "list");

        Assert.Equal(1, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.Contains("not published", output, StringComparison.Ordinal);
        Assert.Equal("nothing published yet", list.Trim());
    }

    [Fact]
    public async Task List_and_publish_show_a_file_name_s_terminal_escapes_as_text()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // A name with escape sequences that a terminal would act on, followed by a line break that
        // would make "forged.csv" look like a line of its own.
        const string name = "levels\u001b]0;owned\u0007\u001b[2J\r\nforged.csv";

        var (code, published) = await Commands.RunAsync(database, "publish", MetaFiles.Write(database.Directory, name, MetaFiles.Shipped()));
        var (_, list) = await Commands.RunAsync(database, "list");

        Assert.Equal(0, code);
        // In a verbatim string the backslashes are real characters: the output must hold the four
        // characters \x1b where the name has a single escape character.
        Assert.Contains(@"levels\x1b]0;owned\x07\x1b[2J\r\nforged.csv", list, StringComparison.Ordinal);
        Assert.Contains(@"levels\x1b]0;owned\x07\x1b[2J\r\nforged.csv: accepted", published, StringComparison.Ordinal);
        // The line feed is left out of the forbidden characters because the output ends its own
        // lines with it; the escaped \r\n expected above covers the one in the name.
        foreach (var text in new[] { list, published })
        {
            Assert.DoesNotContain(text, c => c is '\u001b' or '\u0007' or '\r');
        }
    }

    /// <summary>
    /// The two ways to spoil a stored version, each caught by a different check in rollback.
    /// </summary>
    public enum Damage
    {
        /// <summary>
        /// The stored hash stays as it was, so it no longer fits the content.
        /// </summary>
        ContentChanged,
        /// <summary>
        /// The hash is made to fit the spoiled content, so comparing hashes finds nothing and only
        /// checking the levels again can refuse it.
        /// </summary>
        ChangedWithItsHash,
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public async Task Rollback_refuses_a_stored_version_that_is_damaged_and_players_keep_theirs(string kind, Damage damage)
    {
        // With two versions published, version 2 is in force and version 1 is free to be spoiled
        // as the rollback's target.
        using var database = TestDatabase.Create(kind);
        await Commands.PublishAsync(database, MetaFiles.Shipped(), "first.csv");
        await Commands.PublishAsync(database, MetaFiles.WithLevelZero(2, 2, 0, 6), "second.csv");
        // Version 1 spoiled in the store: a level-0 row of piece codes the game refuses.
        var broken = System.Text.Encoding.ASCII.GetBytes(MetaFiles.WithLevelZero(2, -1, 3, 2));
        // Hashes the spoiled bytes themselves, in lower-case hex. Null means the stored hash is
        // left alone, and it also picks the shorter UPDATE below.
        var sha = damage == Damage.ChangedWithItsHash
            ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(broken)).ToLowerInvariant()
            : null;
        // Writes to the table directly, because publish would refuse this content. The block
        // closes the connection before the rollback runs.
        await using (var connection = Storage.ContentStoreTests.Open(database))
        {
            await connection.OpenAsync();
            await using var update = connection.CreateCommand();
            update.CommandText = sha is null
                ? "UPDATE meta_files SET content = @content WHERE version = 1"
                : "UPDATE meta_files SET content = @content, sha256 = @sha WHERE version = 1";
            // Parameters are made through the command, so the same code serves whichever kind of
            // database is under test.
            var content = update.CreateParameter();
            content.ParameterName = "@content";
            content.Value = broken;
            update.Parameters.Add(content);
            if (sha is not null)
            {
                var hash = update.CreateParameter();
                hash.ParameterName = "@sha";
                hash.Value = sha;
                update.Parameters.Add(hash);
            }
            await update.ExecuteNonQueryAsync();
        }

        var (code, output) = await Commands.RunAsync(database, "rollback", "1");

        Assert.Equal(1, code);
        Assert.Contains("version 1 is damaged in the store (" + (damage == Damage.ContentChanged ? "its content no longer matches" : "the game would refuse it"), output, StringComparison.Ordinal);
        using var store = database.OpenStore();
        // The version in the title data is what players are pointed at; it must still be 2 after
        // the refused rollback.
        Assert.Equal("2", (await store.TitleDataAsync(CancellationToken.None))["MetaDataVersion"]);
    }

    /// <summary>
    /// Pairs each kind of database with both kinds of damage, so two kinds of database would give
    /// four cases.
    /// </summary>
    public static TheoryData<string, Damage> DamageCases()
    {
        var cases = new TheoryData<string, Damage>();
        foreach (var kind in TestDatabase.KindNames)
        {
            cases.Add(kind, Damage.ContentChanged);
            cases.Add(kind, Damage.ChangedWithItsHash);
        }
        return cases;
    }

    /// <summary>
    /// Calls the C library to make a named pipe in the file system. The path is passed as UTF-8,
    /// and a result other than 0 means that no pipe was made.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Rows with exit code 2 fail on the shape of the command line: a missing or surplus argument,
    /// an unknown word or a repeated option. Rows with code 1 are well formed but ask for something
    /// the command will not do.
    /// </summary>
    [Theory]
    [InlineData(new[] { "rollback", "3" }, 1, "there is no version 3 (published: 1)")]
    [InlineData(new[] { "rollback", "first" }, 2, "rollback needs a version number")]
    [InlineData(new[] { "set", "MetaDataVersion", "7" }, 1, "MetaDataVersion is set by publish and rollback only")]
    [InlineData(new[] { "unset", "MetaDataPath" }, 1, "MetaDataPath is set by publish and rollback only")]
    [InlineData(new[] { "set", "GAConfigs", "GameKey=abc" }, 1, "GAConfigs needs both")]
    [InlineData(new[] { "set", "GAConfigs", "GameKey=abc;SecretKey=def" }, 0, "GAConfigs set")]
    [InlineData(new[] { "set", "AdmobKey", "ad-1" }, 0, "AdmobKey set")]
    [InlineData(new[] { "unset", "downloadMetaBeforeGameStart" }, 0, "downloadMetaBeforeGameStart removed")]
    [InlineData(new[] { "set", "downloadMetaBeforeGameStart", "always" }, 1, "downloadMetaBeforeGameStart is true or false")]
    [InlineData(new[] { "publish" }, 2, "usage:")]
    [InlineData(new string[0], 2, "usage:")]
    [InlineData(new[] { "serve" }, 2, "unknown command \"serve\"")]
    [InlineData(new[] { "list", "--data-dir" }, 2, "--data-dir needs a value")]
    [InlineData(new[] { "list", "--ticket-hours", "0" }, 2, "unknown option \"--ticket-hours\"")]
    [InlineData(new[] { "list", "--datadir", "elsewhere" }, 2, "unknown option \"--datadir\"; did you mean --data-dir?")]
    [InlineData(new[] { "publsh", "levels.csv" }, 2, "unknown command \"publsh\"; did you mean publish?")]
    [InlineData(new[] { "rollback", "1", "2" }, 2, "usage:")]
    [InlineData(new[] { "list", "--postgres", "Host=a", "--postgres", "Host=b" }, 2, "--postgres is given more than once")]
    [InlineData(new[] { "set", "AdmobKey" }, 2, "usage:")]
    public async Task Content_commands_refuse_what_they_cannot_do_and_say_why(string[] args, int exitCode, string output)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // One version is published first, so that the refused rollback to version 3 has
        // "published: 1" to report.
        await Commands.PublishAsync(database, MetaFiles.Shipped());

        var result = await Commands.RunAsync(database, args);

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(output, result.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new string[0], "publish")]
    [InlineData(new[] { "publish" }, "FILE")]
    [InlineData(new[] { "list" }, "--create")]
    [InlineData(new[] { "rollback" }, "VERSION")]
    [InlineData(new[] { "set" }, "VALUE")]
    [InlineData(new[] { "unset" }, "KEY")]
    public async Task Every_command_has_its_help_and_asking_for_it_touches_nothing(string[] command, string mentions)
    {
        // The name is made up but the directory is not created, so finding it afterwards would
        // mean that asking for help had opened a database.
        var directory = Path.Combine(Path.GetTempPath(), "quarterturn-help-" + Guid.NewGuid().ToString("N"));
        using var output = new StringWriter();

        // The same writer takes normal output and errors, so the checks do not depend on which of
        // the two the help goes to.
        var code = await ContentCommands.RunAsync([.. command, "--help", "--data-dir", directory], output, output);

        Assert.Equal(0, code);
        Assert.Contains("Usage:", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(mentions, output.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(directory));
    }

    /// <summary>
    /// Each command runs twice on the same missing directory, first without --create and then with
    /// it.
    /// </summary>
    [Theory]
    [InlineData("list")]
    [InlineData("publish")]
    [InlineData("rollback")]
    [InlineData("set")]
    public async Task A_database_that_is_not_there_is_refused_unless_asked_to_create_it(string command)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        var file = MetaFiles.Write(database.Directory, "levels.csv", MetaFiles.Shipped());
        var missing = Path.Combine(database.Directory, "mistyped");
        // Gives each command arguments that are valid in themselves, so the first run can fail
        // only for want of a database.
        string[] args = command switch
        {
            "publish" => ["publish", file],
            "rollback" => ["rollback", "1"],
            "set" => ["set", "AdmobKey", "ad-1"],
            _ => ["list"],
        };
        using var output = new StringWriter();

        var refused = await ContentCommands.RunAsync([.. args, "--data-dir", missing], output, output);
        // Has to be noted before the second run, because --create makes the directory.
        var createdNothing = !Directory.Exists(missing);
        var created = await ContentCommands.RunAsync([.. args, "--data-dir", missing, "--create"], output, output);

        Assert.Equal(1, refused);
        // The writer holds the text of both runs; the refusal comes from the first.
        Assert.Contains("there is no database at " + Path.Combine(missing, "quarterturn-server.db") + "; check --data-dir, or give --create", output.ToString(), StringComparison.Ordinal);
        Assert.True(createdNothing);
        // With --create the database is made; a rollback then finds no version 1 in it.
        Assert.Equal(command == "rollback" ? 1 : 0, created);
        // Holds for rollback too: it exits with 1, yet the database has been created by then.
        Assert.True(File.Exists(Path.Combine(missing, "quarterturn-server.db")));
    }

    /// <summary>
    /// Here the database itself exists but has no tables, unlike the SQLite case, where the file is
    /// missing.
    /// </summary>
    [PostgresFact]
    public async Task A_postgres_database_never_set_up_is_refused_unless_asked_to_create_it()
    {
        using var database = TestDatabase.Create(TestDatabase.Postgres);
        await using (var connection = Storage.ContentStoreTests.Open(database))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            // Without IF EXISTS the statement fails if any table named here is absent, so the list
            // has to be kept in step with the schema.
            drop.CommandText = "DROP TABLE health_probe, sessions, players, meta_files, title_data, schema_version";
            await drop.ExecuteNonQueryAsync();
        }

        // The first call must leave the database without tables, and the second sets them up and
        // then lists an empty store.
        var refused = await Commands.RunAsync(database, "list");
        var created = await Commands.RunAsync(database, "list", "--create");

        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("holds no content database yet; give --create", refused.Output, StringComparison.Ordinal);
        Assert.Equal((0, "nothing published yet"), (created.ExitCode, created.Output.Trim()));
    }

    [Fact]
    public async Task Set_and_unset_change_the_title_data_the_game_reads()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // Two keys are set and one is taken away again, so the check can tell a removal from a
        // reset of everything.
        await Commands.RunAsync(database, "set", "AdmobKey", "ad-1");
        await Commands.RunAsync(database, "set", "downloadMetaBeforeGameStart", "false");
        await Commands.RunAsync(database, "unset", "AdmobKey");

        using var store = database.OpenStore();
        var data = await store.TitleDataAsync(CancellationToken.None);

        // Comparing the whole dictionary shows that unset removes the key rather than blanking its
        // value, and that nothing else is in the title data before a first publish.
        Assert.Equal(new Dictionary<string, string> { ["downloadMetaBeforeGameStart"] = "false" }, data);
    }
}
