using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Bridges;

/// <summary>Marks a bridge template; it has no behaviour of its own.</summary>
public class BridgeRotate : Behaviour
{
}
