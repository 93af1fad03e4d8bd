using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI.ViewStack;

/// <summary>Scene references of the view manager.</summary>
public class ViewRefs : Behaviour
{
    /// <summary>The full-screen UI node every screen's view object is placed under.</summary>
    public Transform viewContainer = null!;
}
