using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI;

/// <summary>Scene references of the view manager (filled in with the view manager).</summary>
public class ViewRefs : Behaviour
{
}
