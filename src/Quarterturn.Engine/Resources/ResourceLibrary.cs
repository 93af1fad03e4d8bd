namespace Quarterturn.Engine.Resources;

/// <summary>Templates and texts by resource path ("Views/MainMenu", "Files/metaData").</summary>
public static class ResourceLibrary
{
    private static readonly Dictionary<string, Prefab> Prefabs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string>> Texts = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes <paramref name="prefab"/> loadable at <paramref name="path"/>, replacing what was there.
    /// </summary>
    public static void Register(string path, Prefab prefab) => Prefabs[path] = prefab;

    /// <summary>
    /// Makes the text that <paramref name="text"/> gives loadable at <paramref name="path"/>, replacing what was there.
    /// </summary>
    public static void RegisterText(string path, Func<string> text) => Texts[path] = text;

    /// <summary>The template at <paramref name="path"/>, or null when there is none.</summary>
    public static Prefab? Load(string path) => Prefabs.TryGetValue(path, out var prefab) ? prefab : null;

    /// <summary>The text at <paramref name="path"/>, or null when there is none.</summary>
    public static string? LoadText(string path) => Texts.TryGetValue(path, out var text) ? text() : null;

    internal static void Reset()
    {
        Prefabs.Clear();
        Texts.Clear();
    }
}
