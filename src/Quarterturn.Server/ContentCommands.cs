/*
 * Runs the operator's content commands on the content store and turns the outcome of each into an
 * exit code. A raw argument array is parsed first, and help and mistakes end there; a parsed
 * command line enters at the second RunAsync, which reads the options, opens and migrates the
 * store and passes it to one method per command. Publishing and rolling back both test a file in
 * the form the game sees after its download, so neither points players at one the game's own check
 * rejects. The class holds no state between runs: what lasts is in the store, which is closed when
 * the command ends.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.World.Meta;
using Quarterturn.Server.Storage;

namespace Quarterturn.Server;

/// <summary>
/// The content commands, run on the same database as the servers: <c>publish FILE</c>, <c>list</c>,
/// <c>rollback VERSION</c>, <c>set KEY VALUE</c> and <c>unset KEY</c>. Nothing is published over HTTP.
/// Exit codes: 0 done, 1 refused or failed, 2 bad arguments.
/// </summary>
public static class ContentCommands
{
    /// <summary>
    /// Program returns these numbers as the exit code of the process, so a changed value changes
    /// what a calling script sees.
    /// </summary>
    public const int Done = 0;
    public const int Refused = 1;
    public const int BadArguments = 2;

    private const string Usage =
        "usage: quarterturn-server publish FILE | list | rollback VERSION | set KEY VALUE | unset KEY  [--data-dir DIR] [--postgres CONNECTION] [--create]  (--help for more)";

    /// <summary>Runs the content command <paramref name="args"/> names; help and mistakes are told in one line or a page.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var line = new ServerCommandLine();
        // Parse is handed the output writer, so the Help case below has only to return its code.
        switch (line.Parse(args, output))
        {
            case ServerCommandLine.Request.Help:
                return Done;
            case ServerCommandLine.Request.Refused:
                await errors.WriteLineAsync($"{line.Error}\n{Usage}").ConfigureAwait(false);
                return BadArguments;
            // A command line that asks for the server is a mistake here and gets the usage line;
            // Program sends the same request to ServerApp instead.
            case ServerCommandLine.Request.Serve:
                await errors.WriteLineAsync(Usage).ConfigureAwait(false);
                return BadArguments;
            default:
                return await RunAsync(line, output, errors).ConfigureAwait(false);
        }
    }

    /// <summary>Runs the content command of a parsed command line.</summary>
    public static async Task<int> RunAsync(ServerCommandLine line, TextWriter output, TextWriter errors)
    {
        // Only the parsed settings go in. No environment variables or JSON settings files are
        // added as sources, as WebApplication.CreateBuilder does for the server, so a setting
        // reaches the command through the parsed line alone.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(line.Settings.Select(pair => new KeyValuePair<string, string?>(pair.Key, pair.Value))).Build();
        var options = ServerOptions.Read(configuration, out var error);
        if (error is not null)
        {
            await errors.WriteLineAsync(error).ConfigureAwait(false);
            return BadArguments;
        }
        var command = line.Command;
        var positional = line.Arguments;

        try
        {
            // A mistyped directory or a database that went away is not quietly replaced by a new, empty one.
            if (!line.Create && !options.UsesPostgres && !File.Exists(options.SqlitePath))
            {
                await errors.WriteLineAsync($"{command}: there is no database at {Printable.Escape(options.SqlitePath)}; check --data-dir, or give --create to make a new one").ConfigureAwait(false);
                return Refused;
            }
            using var store = ContentStore.Open(options);
            // Catches what the file test above lets through: a SQLite file that exists but has no
            // schema, and Postgres, for which no file is looked for. It has to come before
            // MigrateAsync, which would otherwise set up a schema in the wrong database.
            if (!line.Create && !await store.HasSchemaAsync(CancellationToken.None).ConfigureAwait(false))
            {
                await errors.WriteLineAsync($"{command}: {Printable.Escape(store.Description)} holds no content database yet; give --create to make one there").ConfigureAwait(false);
                return Refused;
            }
            // Runs before each command, list included, so the methods below can count on a current
            // schema.
            await store.MigrateAsync(CancellationToken.None).ConfigureAwait(false);
            // No argument count is checked here: the indexes rely on a line that carries two
            // arguments for set and one for publish, rollback and unset. The last arm is unset,
            // which is SetAsync with a null value; a new command needs an arm of its own above it,
            // or it would remove a key.
            return command switch
            {
                "publish" => await PublishAsync(store, positional[0], output, errors).ConfigureAwait(false),
                "list" => await ListAsync(store, output).ConfigureAwait(false),
                "rollback" => await RollbackAsync(store, positional[0], output, errors).ConfigureAwait(false),
                "set" => await SetAsync(store, positional[0], positional[1], output, errors).ConfigureAwait(false),
                _ => await SetAsync(store, positional[0], null, output, errors).ConfigureAwait(false),
            };
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The arms of the switch are awaited inside the try, so a failure in a command's
            // asynchronous work lands here too. Exceptions of other types pass on to the caller.
            await errors.WriteLineAsync($"{command} failed: {e.Message}").ConfigureAwait(false);
            return Refused;
        }
    }

    /// <summary>
    /// Checks <paramref name="path"/> exactly as <c>--validate-meta</c> does, and as the game reads a
    /// downloaded file, then stores it as the next version and points the title data at it. Only a regular
    /// file is read (a pipe or a device is refused at once, never waited on), and only when it is no larger
    /// than the game downloads.
    /// </summary>
    private static async Task<int> PublishAsync(ContentStore store, string path, TextWriter output, TextWriter errors)
    {
        // The escaped form is for messages only; the file is opened by the path as given.
        var shown = Printable.Escape(path);
        byte[] content;
        try
        {
            using var file = SafeFile.OpenRead(path);
            // Tested before the array is allocated, so the limit also bounds the memory used. A
            // file of exactly the limit passes.
            if (file.Length > ServerOptions.MaxMetaFileBytes)
            {
                await errors.WriteLineAsync($"{shown}: not published, larger than the {ServerOptions.MaxMetaFileBytes} bytes the game downloads").ConfigureAwait(false);
                return Refused;
            }
            content = new byte[file.Length];
            // A file that shrinks after its length was taken ends in an EndOfStreamException,
            // which is an IOException, and is refused below instead of being stored with a tail of
            // zeros.
            await file.ReadExactlyAsync(content).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            await output.WriteLineAsync($"{shown}: cannot read the file ({Printable.Escape(e.Message)})").ConfigureAwait(false);
            await errors.WriteLineAsync($"{shown}: not published").ConfigureAwait(false);
            return Refused;
        }
        // Two checks, and both must pass: this one reads the file as UTF-8 and prints its problems
        // for the author, the next reads it as the game will.
        if (!await ReportAsync(shown, content, output).ConfigureAwait(false))
        {
            await errors.WriteLineAsync($"{shown}: not published").ConfigureAwait(false);
            return Refused;
        }
        var downloaded = AsDownloaded(content);
        if (!downloaded.Accepted)
        {
            await errors.WriteLineAsync($"{shown}: not published, the game would refuse it once downloaded: {Printable.Escape(downloaded.Summary())}").ConfigureAwait(false);
            return Refused;
        }
        // Taken over the raw bytes, byte order mark included, because Damage recomputes it from
        // the stored content before a rollback.
        var sha = Convert.ToHexString(SHA256.HashData(content)).ToLowerInvariant();
        // The level count comes from the check of the downloaded form, and only the file name is
        // stored, without its directory.
        var version = await store.PublishAsync(content, sha, downloaded.Levels.Count, Path.GetFileName(path), DateTimeOffset.UtcNow, CancellationToken.None).ConfigureAwait(false);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"published version {version} ({content.Length} bytes, {downloaded.Levels.Count} levels); players get it at their next start")).ConfigureAwait(false);
        return Done;
    }

    // The file as written, checked as --validate-meta checks it: one line per problem and a verdict.
    private static async Task<bool> ReportAsync(string shown, byte[] content, TextWriter output)
    {
        // GetString does not drop a byte order mark, so it is skipped by hand. A file of just EF
        // BB BF gives bom = 3 and an empty text, and is rejected as empty below. AsDownloaded does
        // not skip it: there the three bytes become three question marks, as ASCII decoding does
        // with each byte above 7F.
        var bom = content.Length >= 3 && content[0] == 0xEF && content[1] == 0xBB && content[2] == 0xBF ? 3 : 0;
        var text = Encoding.UTF8.GetString(content, bom, content.Length - bom);
        if (text.Length == 0)
        {
            await output.WriteLineAsync($"{shown}: rejected, the file is empty").ConfigureAwait(false);
            return false;
        }
        var report = MetaLoader.Check(text);
        foreach (var problem in report.Problems)
        {
            await output.WriteLineAsync($"{shown}:{Printable.Escape(problem.ToString())}").ConfigureAwait(false);
        }
        var verdict = report.Accepted
            ? string.Create(CultureInfo.InvariantCulture, $"{shown}: accepted, {report.Levels.Count} levels and {report.SpeedRows.Count} difficulty rows")
            : string.Create(CultureInfo.InvariantCulture, $"{shown}: rejected, {report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")}");
        await output.WriteLineAsync(verdict).ConfigureAwait(false);
        return report.Accepted;
    }

    // The game takes a download as ASCII text and drops quotes and escaped line breaks before it checks it.
    private static MetaFileReport AsDownloaded(byte[] content) => MetaLoader.Check(MetaLoader.Normalise(Encoding.ASCII.GetString(content)));

    private static async Task<int> ListAsync(ContentStore store, TextWriter output)
    {
        // An empty store is a normal answer, not a failure, so it returns Done as well.
        var (versions, current) = await store.ListAsync(CancellationToken.None).ConfigureAwait(false);
        if (versions.Count == 0)
        {
            await output.WriteLineAsync("nothing published yet").ConfigureAwait(false);
            return Done;
        }
        await output.WriteLineAsync("  version  published (UTC)      bytes    levels  sha256        file").ConfigureAwait(false);
        foreach (var v in versions)
        {
            // The asterisk marks the version the title data points at. The hash is cut to 12
            // characters for display, and Math.Min keeps a shorter stored one from throwing.
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"{(v.Version == current ? '*' : ' ')} {v.Version,7}  {v.Published.UtcDateTime:yyyy-MM-dd HH:mm:ss}  {v.Size,8}  {v.Levels,6}  {Printable.Escape(v.Sha256[..Math.Min(12, v.Sha256.Length)])}  {Printable.Escape(v.Source)}")).ConfigureAwait(false);
        }
        return Done;
    }

    /// <summary>
    /// Nothing here compares the wanted version with the current one, so a newer stored version is
    /// accepted as readily as an older one.
    /// </summary>
    private static async Task<int> RollbackAsync(ContentStore store, string text, TextWriter output, TextWriter errors)
    {
        // NumberStyles.None takes digits only, so "+3", "-3", " 3" and "1,000" are refused, as is
        // a number too large for a long. "0" parses and is stopped by the second test.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version <= 0)
        {
            await errors.WriteLineAsync($"rollback needs a version number, not \"{text}\"").ConfigureAwait(false);
            return BadArguments;
        }
        // A stored file is checked again before players are pointed at it: a damaged one would be refused by
        // every game that downloads it.
        var stored = await store.MetaFileAsync(version, CancellationToken.None).ConfigureAwait(false);
        // Damage gives null for a sound file, so this branch needs both a stored version and a
        // reason against it. A version that is not stored falls through to the next test.
        if (stored is { } file && Damage(file.Content, file.Sha256) is { } damage)
        {
            await errors.WriteLineAsync($"version {version} is damaged in the store ({damage}); not rolled back, players keep the version they have").ConfigureAwait(false);
            return Refused;
        }
        // The title data moves only in this call, after the checks. A false from the store is
        // reported like a missing version, with the published ones listed to choose from.
        if (stored is null || !await store.RollbackAsync(version, CancellationToken.None).ConfigureAwait(false))
        {
            var (versions, _) = await store.ListAsync(CancellationToken.None).ConfigureAwait(false);
            var known = versions.Count == 0 ? "none" : string.Join(", ", versions.Select(v => v.Version.ToString(CultureInfo.InvariantCulture)));
            await errors.WriteLineAsync($"there is no version {version} (published: {known})").ConfigureAwait(false);
            return Refused;
        }
        await output.WriteLineAsync($"title data points at version {version}; players get it at their next start").ConfigureAwait(false);
        return Done;
    }

    /// <summary>
    /// Returns the reason a stored file must not be served, or null when it is sound. The hash goes
    /// first, so altered content is named as such and not as a problem of size or format. The other
    /// two tests still matter when the hash matches, since they apply the limit and the game's
    /// rules as they stand now. The reason is a fragment, because the caller puts it in brackets.
    /// </summary>
    private static string? Damage(byte[] content, string sha256)
    {
        if (!string.Equals(Convert.ToHexString(SHA256.HashData(content)), sha256, StringComparison.OrdinalIgnoreCase))
        {
            return "its content no longer matches the hash taken when it was published";
        }
        if (content.Length > ServerOptions.MaxMetaFileBytes)
        {
            return $"larger than the {ServerOptions.MaxMetaFileBytes} bytes the game downloads";
        }
        var downloaded = AsDownloaded(content);
        return downloaded.Accepted ? null : "the game would refuse it: " + Printable.Escape(downloaded.Summary());
    }

    /// <summary>
    /// A null value removes the key, while an empty one is stored as a value.
    /// </summary>
    private static async Task<int> SetAsync(ContentStore store, string key, string? value, TextWriter output, TextWriter errors)
    {
        // Comes before the value is looked at, so unset is refused for these two keys as well.
        // Changing one by hand could leave the path and the version naming different files.
        if (key is ContentStore.MetaPathKey or ContentStore.MetaVersionKey)
        {
            await errors.WriteLineAsync($"{key} is set by publish and rollback only").ConfigureAwait(false);
            return Refused;
        }
        // The length is in UTF-16 units: 100 pass, 101 do not. A tab or line break anywhere in the
        // key is refused.
        if (key.Length == 0 || key.Length > 100 || key.Any(char.IsControl))
        {
            await errors.WriteLineAsync("a title-data key is 1 to 100 printable characters").ConfigureAwait(false);
            return BadArguments;
        }
        // Unset and an empty value skip this check, so the setting can still be cleared.
        if (key == "GAConfigs" && !string.IsNullOrEmpty(value))
        {
            var parts = Dororazovureda.Utils.Utils.CustomStringtoDictionary(value);
            // Only the presence of both names is tested, not what they hold.
            if (!parts.ContainsKey("GameKey") || !parts.ContainsKey("SecretKey"))
            {
                await errors.WriteLineAsync("GAConfigs needs both GameKey=...;SecretKey=... (the game refuses it otherwise)").ConfigureAwait(false);
                return Refused;
            }
        }
        // TryParse ignores case and surrounding blanks, so "TRUE" passes while "1" and "yes" do
        // not. The value is then passed to the store as typed, not rewritten as true or false.
        if (key == ContentStore.ReplaceCachedMetaKey && value is not null && !bool.TryParse(value, out _))
        {
            await errors.WriteLineAsync($"{key} is true or false (the game ignores anything else)").ConfigureAwait(false);
            return Refused;
        }
        await store.SetTitleDataAsync(key, value, CancellationToken.None).ConfigureAwait(false);
        await output.WriteLineAsync(value is null ? $"{key} removed" : $"{key} set").ConfigureAwait(false);
        return Done;
    }
}
