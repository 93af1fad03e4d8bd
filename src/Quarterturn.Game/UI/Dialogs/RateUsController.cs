/*
 * Forwards to a single view controller kept for this object's lifetime, so the references it
 * caches survive between openings.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The rate-us dialog.</summary>
public class RateUsController : BaseController
{
    public RateUsViewController rateUsViewController = new();

    public void Open(GameObject obj, object? viewModel) => rateUsViewController.Open(obj, viewModel);

    public void Close() => rateUsViewController.Close();
}
