namespace Quarterturn.Engine.Scenes;

/// <summary>How a game object shows in the scene hierarchy.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
}
