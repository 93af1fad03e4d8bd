/*
 * Runs the content commands from a command line and answers with an exit code. RunAsync sorts the
 * arguments into positional words and options, reads the options with the same ServerOptions.Read
 * the server uses, then opens the store and hands it to one method per command, with set and unset
 * sharing SetAsync. Results go to the output writer and refusals to the error writer. Arguments
 * are counted before the store is opened, while the checks on a file, version, key or value come
 * after it is open and migrated. The command methods share no state but the store passed to them.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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
    public const int Done = 0;
    public const int Refused = 1;
    public const int BadArguments = 2;

    private const string Usage =
        "usage: quarterturn-server publish FILE | list | rollback VERSION | set KEY VALUE | unset KEY  [--data-dir DIR] [--postgres CONNECTION]";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var positional = new List<string>();
        // Option names ignore case, and an option given twice keeps its last value.
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }
            // The argument starts with two dashes, so a found equals sign is at index 2 or later
            // and the slice [2..equals] is in range. For --data-dir=/srv/q the sign is at 10,
            // giving the key data-dir and the value /srv/q.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0)
            {
                settings[arg[2..equals]] = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // The increment steps over the value, so the loop does not also count it as a
                // positional word. A value that itself starts with two dashes has to be written in
                // the --name=value form.
                settings[arg[2..]] = args[++i];
            }
            else
            {
                await errors.WriteLineAsync($"{arg} needs a value\n{Usage}").ConfigureAwait(false);
                return BadArguments;
            }
        }
        // Only the options typed here go into this configuration; environment variables and
        // settings files are not added to it.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        var options = ServerOptions.Read(configuration, out var error);
        if (error is not null)
        {
            await errors.WriteLineAsync(error).ConfigureAwait(false);
            return BadArguments;
        }

        if (positional.Count == 0)
        {
            await errors.WriteLineAsync(Usage).ConfigureAwait(false);
            return BadArguments;
        }
        var command = positional[0];
        // The counts include the command word itself, so set KEY VALUE is 3. The -1 keeps an
        // unknown command apart from a known one with the wrong number of words.
        var expected = command switch
        {
            "publish" or "rollback" or "unset" => 2,
            "set" => 3,
            "list" => 1,
            _ => -1,
        };
        if (expected < 0)
        {
            await errors.WriteLineAsync($"unknown command \"{command}\"\n{Usage}").ConfigureAwait(false);
            return BadArguments;
        }
        // The match is exact, so a value with spaces that the shell has split is refused rather
        // than cut short.
        if (positional.Count != expected)
        {
            await errors.WriteLineAsync(Usage).ConfigureAwait(false);
            return BadArguments;
        }

        try
        {
            using var store = ContentStore.Open(options);
            // Migration comes before the command, so that even list finds the tables it reads.
            await store.MigrateAsync(CancellationToken.None).ConfigureAwait(false);
            // Each command is awaited here rather than returned as a task, which keeps the store
            // open until it ends and lets its exceptions reach the catch below. The last arm can
            // only be unset, as other names were turned away above; its null value means remove.
            return command switch
            {
                "publish" => await PublishAsync(store, positional[1], output, errors).ConfigureAwait(false),
                "list" => await ListAsync(store, output).ConfigureAwait(false),
                "rollback" => await RollbackAsync(store, positional[1], output, errors).ConfigureAwait(false),
                "set" => await SetAsync(store, positional[1], positional[2], output, errors).ConfigureAwait(false),
                _ => await SetAsync(store, positional[1], null, output, errors).ConfigureAwait(false),
            };
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Expected failures of the database, the file system or an argument become one line
            // and exit code 1. Other exception types pass through to the caller.
            await errors.WriteLineAsync($"{command} failed: {e.Message}").ConfigureAwait(false);
            return Refused;
        }
    }

    /// <summary>
    /// Checks <paramref name="path"/> exactly as <c>--validate-meta</c> does, and as the game reads a
    /// downloaded file, then stores it as the next version and points the title data at it.
    /// </summary>
    private static async Task<int> PublishAsync(ContentStore store, string path, TextWriter output, TextWriter errors)
    {
        var verdict = MetaValidation.Run(path, output);
        if (verdict != MetaValidation.Accepted)
        {
            await errors.WriteLineAsync($"{path}: not published").ConfigureAwait(false);
            return Refused;
        }
        // These bytes are the ones measured, checked as a download, hashed and stored.
        var content = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        // A file of exactly the limit still passes.
        if (content.Length > ServerOptions.MaxMetaFileBytes)
        {
            await errors.WriteLineAsync($"{path}: not published, larger than the {ServerOptions.MaxMetaFileBytes} bytes the game downloads").ConfigureAwait(false);
            return Refused;
        }
        // The game takes a download as ASCII text and drops quotes and escaped line breaks before it checks it.
        var downloaded = MetaLoader.Check(MetaLoader.Normalise(Encoding.ASCII.GetString(content)));
        // ASCII decoding turns each byte above 127 into a question mark, so a file that passed the
        // first check can still fail this one.
        if (!downloaded.Accepted)
        {
            await errors.WriteLineAsync($"{path}: not published, the game would refuse it once downloaded: {downloaded.Summary()}").ConfigureAwait(false);
            return Refused;
        }
        // The hash covers the raw bytes, not the normalised text, and is written as 64 lowercase
        // hex digits.
        var sha = Convert.ToHexString(SHA256.HashData(content)).ToLowerInvariant();
        // Only the file name is recorded as the source, so /srv/meta/a.json is listed as a.json.
        var version = await store.PublishAsync(content, sha, downloaded.Levels.Count, Path.GetFileName(path), DateTimeOffset.UtcNow, CancellationToken.None).ConfigureAwait(false);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"published version {version} ({content.Length} bytes, {downloaded.Levels.Count} levels); players get it at their next start")).ConfigureAwait(false);
        return Done;
    }

    private static async Task<int> ListAsync(ContentStore store, TextWriter output)
    {
        var (versions, current) = await store.ListAsync(CancellationToken.None).ConfigureAwait(false);
        if (versions.Count == 0)
        {
            await output.WriteLineAsync("nothing published yet").ConfigureAwait(false);
            return Done;
        }
        await output.WriteLineAsync("  version  published (UTC)      bytes    levels  sha256        file").ConfigureAwait(false);
        foreach (var v in versions)
        {
            // The star marks the version the title data points at. The hash is cut to 12 digits,
            // so a stored hash must be at least that long; the widths 7, 8 and 6 line up with the
            // header above.
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"{(v.Version == current ? '*' : ' ')} {v.Version,7}  {v.Published.UtcDateTime:yyyy-MM-dd HH:mm:ss}  {v.Size,8}  {v.Levels,6}  {v.Sha256[..12]}  {v.Source}")).ConfigureAwait(false);
        }
        return Done;
    }

    private static async Task<int> RollbackAsync(ContentStore store, string text, TextWriter output, TextWriter errors)
    {
        // NumberStyles.None takes digits only, so +3, 3.0 and a padded number fail, as does one
        // too large for a long. Zero parses and is caught by the second test.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version <= 0)
        {
            await errors.WriteLineAsync($"rollback needs a version number, not \"{text}\"").ConfigureAwait(false);
            return BadArguments;
        }
        if (!await store.RollbackAsync(version, CancellationToken.None).ConfigureAwait(false))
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
    /// A null value removes the key. The key checks apply to set and unset alike, the value checks
    /// to set alone.
    /// </summary>
    private static async Task<int> SetAsync(ContentStore store, string key, string? value, TextWriter output, TextWriter errors)
    {
        if (key is ContentStore.MetaPathKey or ContentStore.MetaVersionKey)
        {
            await errors.WriteLineAsync($"{key} is set by publish and rollback only").ConfigureAwait(false);
            return Refused;
        }
        // The length counts UTF-16 units. A space is allowed, a tab or line break is not.
        if (key.Length == 0 || key.Length > 100 || key.Any(char.IsControl))
        {
            await errors.WriteLineAsync("a title-data key is 1 to 100 printable characters").ConfigureAwait(false);
            return BadArguments;
        }
        if (key == "GAConfigs" && !string.IsNullOrEmpty(value))
        {
            // Only the presence of the two names is tested, not what they hold.
            var parts = Dororazovureda.Utils.Utils.CustomStringtoDictionary(value);
            if (!parts.ContainsKey("GameKey") || !parts.ContainsKey("SecretKey"))
            {
                await errors.WriteLineAsync("GAConfigs needs both GameKey=...;SecretKey=... (the game refuses it otherwise)").ConfigureAwait(false);
                return Refused;
            }
        }
        // TryParse ignores case and surrounding spaces, so True passes while 1 and yes do not. The
        // value is handed on as typed.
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
