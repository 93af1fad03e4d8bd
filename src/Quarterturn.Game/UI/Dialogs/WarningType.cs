namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The warnings the main menu can show.</summary>
public enum WarningType
{
    NoVideoAvailable,
    NotEnoughCash,
}
