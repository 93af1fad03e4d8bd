namespace Quarterturn.Game.Content;

/// <summary>The files shipped inside the game (Content/Files), by their resource name "Files/&lt;file name&gt;".</summary>
public static class EmbeddedFiles
{
    /// <summary>The whole text of a shipped file; throws <see cref="FileNotFoundException"/> when it is not there.</summary>
    public static string ReadText(string resourceName)
    {
        using var stream = typeof(EmbeddedFiles).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new FileNotFoundException($"the game has no built-in file \"{resourceName}\"", resourceName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
