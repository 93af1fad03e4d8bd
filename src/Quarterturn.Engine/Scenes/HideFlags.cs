namespace Quarterturn.Engine.Scenes;

/// <summary>How a game object shows in the scene hierarchy.</summary>
[Flags]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The game's singletons set hideFlags = HideFlags.HideInHierarchy by this name.")]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
}
