using Quarterturn.Engine.Platform;
using Quarterturn.Game.World.Meta;

namespace Dororazovureda.Utils;

/// <summary>Path and dictionary helpers of the backend client.</summary>
public static class Utils
{
    /// <summary>Where the downloaded meta file is kept (the same path the meta loader reads).</summary>
    public static string GetPathForDownloadMeta() => MetaLoader.GetPathForDownloadMeta();

    /// <summary>Reads "key=value;key=value" text, exactly as <see cref="Quillon.Utils.Utility.StringToDictionary"/>.</summary>
    public static Dictionary<string, string> CustomStringtoDictionary(string text) => Quillon.Utils.Utility.StringToDictionary(text);

    /// <summary>The application's version text.</summary>
    public static string GetBundleVersion() => Application.version;
}
