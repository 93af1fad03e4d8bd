namespace Quarterturn.Engine.Storage;

/// <summary>
/// Where the game keeps its files, after the XDG conventions: data (store, achievements, log) in
/// $XDG_DATA_HOME/quarterturn, cache (the meta cache file) in $XDG_CACHE_HOME/quarterturn. An override
/// (--data-dir) puts both under one directory.
/// </summary>
public static class AppDirectories
{
    private const string Folder = "quarterturn";
    private static string? overrideRoot;

    /// <summary>Where the store, the log and screenshots live.</summary>
    public static string DataDirectory => overrideRoot is not null
        ? Path.Combine(overrideRoot, "data")
        : Path.Combine(XdgDirectory("XDG_DATA_HOME", Path.Combine(".local", "share")), Folder);

    /// <summary>Where the meta cache file lives.</summary>
    public static string CacheDirectory => overrideRoot is not null
        ? Path.Combine(overrideRoot, "cache")
        : Path.Combine(XdgDirectory("XDG_CACHE_HOME", ".cache"), Folder);

    /// <summary>Puts every directory under <paramref name="root"/> (null: back to the XDG places).</summary>
    public static void Override(string? root) => overrideRoot = root is null ? null : Path.GetFullPath(root);

    private static string XdgDirectory(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
        }
        return Path.Combine(home, fallbackUnderHome);
    }
}
