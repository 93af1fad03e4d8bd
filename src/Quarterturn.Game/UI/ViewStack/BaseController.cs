using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI.ViewStack;

/// <summary>The contract of every screen controller: opened with its view object and an optional model, then closed.</summary>
public interface BaseController
{
    /// <summary>Shows the screen; <paramref name="viewModel"/> is whatever the opener supplied (often null).</summary>
    void Open(GameObject obj, object? viewModel);

    /// <summary>Hides the screen, at once or at the end of its closing animation.</summary>
    void Close();
}
