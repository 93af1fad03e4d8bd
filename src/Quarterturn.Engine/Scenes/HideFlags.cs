namespace Quarterturn.Engine.Scenes;

/// <summary>How a game object shows in the scene hierarchy.</summary>
[Flags]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The game's singletons set hideFlags = HideFlags.HideInHierarchy by this name.")]
public enum HideFlags
{
    /// <summary>Shown and saved as usual.</summary>
    None = 0,

    /// <summary>Left out of the scene hierarchy's listing.</summary>
    HideInHierarchy = 1,

    /// <summary>Not part of what a scene keeps.</summary>
    DontSave = 2,
}
