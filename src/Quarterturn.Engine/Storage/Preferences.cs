namespace Quarterturn.Engine.Storage;

/// <summary>The store the game uses; the host sets it before the game scene loads.</summary>
public static class Preferences
{
    /// <summary>
    /// The store the game reads and writes; an empty in-memory one until the host sets the file store.
    /// </summary>
    public static IPreferenceStorage Storage { get; set; } = new MemoryPreferenceStorage();

    /// <summary>Why the store cannot be written at the moment, or null when it can (or keeps nothing on disk).</summary>
    public static string? SaveProblem => (Storage as FilePreferenceStorage)?.SaveProblem;
}
