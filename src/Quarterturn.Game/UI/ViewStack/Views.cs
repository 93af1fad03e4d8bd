namespace Quarterturn.Game.UI.ViewStack;

/// <summary>The stacked screens; each name is also the name of the screen's template.</summary>
public enum Views
{
    MainMenu = 0,
    Settings = 1,
    ConfirmationDialog = 2,
    Pause = 3,
    RateUs = 4,
    LevelEnd = 5,
}
