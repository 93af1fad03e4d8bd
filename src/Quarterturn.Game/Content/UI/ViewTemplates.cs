/*
 * Pairs view ids with the methods that build their screens and registers each pair as a prefab;
 * builders are passed as delegates, not called here.
 */
using Quarterturn.Engine.Resources;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Content.UI;

/// <summary>Registers the stacked screens' templates under "Views/" plus the screen's name.</summary>
public static class ViewTemplates
{
    public static void Register()
    {
        Add(Views.MainMenu, MainMenuTemplate.Build);
        Add(Views.Settings, SettingsTemplate.Build);
        Add(Views.ConfirmationDialog, DialogTemplates.BuildConfirmationDialog);
        Add(Views.Pause, DialogTemplates.BuildPause);
        Add(Views.RateUs, DialogTemplates.BuildRateUs);
        Add(Views.LevelEnd, DialogTemplates.BuildLevelEnd);
    }

    private static void Add(Views id, Func<Engine.Scenes.Transform?, Engine.Scenes.GameObject> build)
    {
        // The id's text forms the key, so Views.MainMenu gives "Views/MainMenu"; renaming a member
        // changes its path.
        var path = "Views/" + id;
        ResourceLibrary.Register(path, new Prefab(path, build));
    }
}
