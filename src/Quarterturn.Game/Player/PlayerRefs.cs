using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Player;

/// <summary>Scene references of the runner (filled in with the runner).</summary>
public class PlayerRefs : Behaviour
{
}
