using System.Globalization;
using System.Text.Json;

namespace Quarterturn.Server.Storage;

/// <summary>
/// The title data and the meta file it points at, as read at one moment. Players ask for these far more
/// often than they change, so the server keeps one in memory until a publish, a rollback or a title-data
/// change (by this server or another sharing the database) makes it stale.
/// </summary>
public sealed class ContentSnapshot
{
    internal ContentSnapshot(Dictionary<string, string> titleData, long currentVersion, byte[]? currentFile, string? currentSha256)
    {
        TitleData = titleData;
        TitleDataJson = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal) { ["data"] = titleData }, JsonSerializerOptions.Web);
        CurrentVersion = currentVersion;
        CurrentFile = currentFile;
        CurrentSha256 = currentSha256;
        CurrentETag = currentSha256 is null ? null : "\"" + currentSha256[..32] + "\"";
    }

    /// <summary>All title data.</summary>
    public IReadOnlyDictionary<string, string> TitleData { get; }

    /// <summary>All title data as the client is sent it: {"data": {name: value, …}}.</summary>
    public ReadOnlyMemory<byte> TitleDataJson { get; }

    /// <summary>The version the title data points at; 0 when none is published.</summary>
    public long CurrentVersion { get; }

    /// <summary>The content of <see cref="CurrentVersion"/>, or null when there is none.</summary>
    public byte[]? CurrentFile { get; }

    /// <summary>The SHA-256 (hex) of <see cref="CurrentFile"/>.</summary>
    public string? CurrentSha256 { get; }

    /// <summary>The entity tag the current file is served with.</summary>
    public string? CurrentETag { get; }

    /// <summary>What the store's change mark was when this was read.</summary>
    internal long Stamp { get; set; }
}

public abstract partial class ContentStore
{
    private ContentSnapshot? snapshot;

    /// <summary>
    /// The title data and the current meta file: the copy in memory while nothing has changed them, else
    /// read again (the file only when the version it points at moved).
    /// </summary>
    public async ValueTask<ContentSnapshot> SnapshotAsync(CancellationToken cancel)
    {
        var stamp = ChangeStamp();
        var known = snapshot;
        if (stamp is { } now && known is not null && known.Stamp == now)
        {
            return known;
        }
        var fresh = await ReadSnapshotAsync(known, cancel).ConfigureAwait(false);
        if (stamp is { } read)
        {
            // Marked with what the stamp was before the read: a change made during it shows as a new stamp
            // next time, so the copy is read again rather than kept stale.
            fresh.Stamp = read;
            snapshot = fresh;
        }
        return fresh;
    }

    /// <summary>
    /// A number that changes whenever another writer may have changed the title data or the files, read
    /// before they are; null when no such number can be had now (then nothing is kept in memory).
    /// </summary>
    protected virtual long? ChangeStamp() => null;

    /// <summary>Forgets the copy in memory.</summary>
    protected void DropSnapshot() => snapshot = null;

    private async Task<ContentSnapshot> ReadSnapshotAsync(ContentSnapshot? known, CancellationToken cancel)
    {
        var data = await TitleDataAsync(cancel).ConfigureAwait(false);
        byte[]? file = null;
        string? sha = null;
        var version = data.TryGetValue(MetaVersionKey, out var text) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (version > 0 && known is not null && known.CurrentVersion == version)
        {
            // A published version never changes.
            (file, sha) = (known.CurrentFile, known.CurrentSha256);
        }
        else if (version > 0 && await MetaFileAsync(version, cancel).ConfigureAwait(false) is { } stored)
        {
            (file, sha) = stored;
        }
        return new ContentSnapshot(data, file is null ? 0 : version, file, sha);
    }
}
