using System.Security.Cryptography;
using ConfigurationLibrary;
using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.World.Meta;

/// <summary>
/// Reads the meta file at start-up and hands its level and speed rows to the gameplay controller. A
/// downloaded copy in the cache file wins when it can be deciphered; whichever text is used is checked
/// whole before any row is handed on. A rejected cache file is deleted and the built-in text is loaded in
/// the same run; a rejected built-in text stops start-up with a <see cref="MetaFileException"/> naming the line.
/// </summary>
public static partial class MetaLoader
{
    /// <summary>Resource path of the built-in meta text.</summary>
    public const string ResourcePath = "Files/metaData";

    /// <summary>Name of the meta cache file in the cache directory.</summary>
    public const string CacheFileName = "metaData.txt";

    /// <summary>Validation mode: rows are parsed but not handed on, and nothing is deleted; set by every <see cref="LoadData"/>.</summary>
    public static bool unitTesting;

    /// <summary>
    /// Chooses the text, checks it and hands its rows on. True when a file was accepted (the built-in one
    /// after a rejected cache file counts); false for an empty text, and for a rejected file in validation
    /// mode. Outside validation mode a rejected built-in text throws <see cref="MetaFileException"/>.
    /// </summary>
    public static bool LoadData(bool unitTest)
    {
        unitTesting = unitTest;
        var path = GetPathForDownloadMeta();
        var cacheExists = File.Exists(path);
        string text;
        var fromCache = false;
        if (cacheExists)
        {
            var deciphered = ReadCacheFile(path);
            if (deciphered is not null)
            {
                Log.Write("Loading data from downloaded meta file");
                text = deciphered;
                fromCache = true;
            }
            else
            {
                text = LoadBuiltInText();
            }
            text = Normalise(text);
        }
        else
        {
            text = LoadBuiltInText();
        }

        if (text.Length == 0)
        {
            Log.Write("metaData data not found");
            if (!fromCache || unitTesting)
            {
                return RejectBuiltIn("the built-in meta file is missing or empty", null);
            }
            // An empty download must not leave the game without levels: the shipped ones are used instead.
            return LoadBuiltInAfterCache(path, deleteCache: false);
        }

        var report = Check(text);
        if (report.Accepted)
        {
            if (!unitTesting)
            {
                HandOn(report);
            }
            return true;
        }
        LogProblems(fromCache ? "downloaded meta file" : "resources meta file", report);
        if (unitTesting)
        {
            return false;
        }
        if (fromCache)
        {
            return LoadBuiltInAfterCache(path, deleteCache: true);
        }
        return RejectBuiltIn("the built-in meta file is invalid: " + report.Summary(), cacheExists ? path : null);
    }

    /// <summary>
    /// True when <paramref name="path"/> holds a cache file the game would play: a regular file that
    /// deciphers to a meta text the check accepts. Anything else is to be replaced by the next good download.
    /// </summary>
    public static bool IsUsableCacheFile(string path)
    {
        if (!SafeFile.IsRegularFile(path))
        {
            return false;
        }
        var text = ReadCacheFile(path);
        return text is not null && Check(Normalise(text)).Accepted;
    }

    /// <summary>The meta cache file: the cache directory (or the data directory when that is empty) and "metaData.txt".</summary>
    public static string GetPathForDownloadMeta()
    {
        var directory = Application.temporaryCachePath;
        if (directory.Length == 0)
        {
            directory = Application.persistentDataPath;
        }
        return directory + "/" + CacheFileName;
    }

    /// <summary>
    /// Undoes what a download adds: the escapes backslash-n backslash-r, backslash-r backslash-n and
    /// backslash-n become line feeds, in that order, and double quotes are removed.
    /// </summary>
    public static string Normalise(string text) => text
        .Replace("\\n\\r", "\n", StringComparison.Ordinal)
        .Replace("\\r\\n", "\n", StringComparison.Ordinal)
        .Replace("\\n", "\n", StringComparison.Ordinal)
        .Replace("\"", "", StringComparison.Ordinal);

    private static string? ReadCacheFile(string path)
    {
        try
        {
            return CryptoString.Decrypt(SafeFile.ReadAllText(path, 4 << 20));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string LoadBuiltInText()
    {
        Log.Write("Loading data from resources meta file");
        return ResourceLibrary.LoadText(ResourcePath) ?? "";
    }

    private static bool LoadBuiltInAfterCache(string path, bool deleteCache)
    {
        if (deleteCache)
        {
            DeleteCacheFile(path);
        }
        var text = LoadBuiltInText();
        if (text.Length == 0)
        {
            Log.Write("metaData data not found");
            return RejectBuiltIn("the built-in meta file is missing or empty", null);
        }
        var report = Check(text);
        if (!report.Accepted)
        {
            LogProblems("resources meta file", report);
            return RejectBuiltIn("the built-in meta file is invalid: " + report.Summary(), null);
        }
        HandOn(report);
        return true;
    }

    private static bool RejectBuiltIn(string message, string? cacheToDelete)
    {
        if (unitTesting)
        {
            return false;
        }
        if (cacheToDelete is not null)
        {
            DeleteCacheFile(cacheToDelete);
        }
        Log.Write(message);
        throw new MetaFileException(message);
    }

    private static void DeleteCacheFile(string path)
    {
        try
        {
            File.Delete(path);
            // Its version is forgotten with it, so the next session downloads the file again.
            Configs.MetaFileVersion = "";
            Log.Write("downloaded meta file deleted");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"downloaded meta file could not be deleted ({e.Message})");
        }
    }

    private static void LogProblems(string source, MetaFileReport report)
    {
        Log.Write($"{source} rejected: {report.Summary()}");
    }

    private static void HandOn(MetaFileReport report)
    {
        var gamePlay = GamePlayController.Instance;
        foreach (var level in report.Levels)
        {
            gamePlay.AddLevelData(level);
        }
        foreach (var speed in report.SpeedRows)
        {
            gamePlay.AddSpeedVariationData(speed);
        }
    }
}
