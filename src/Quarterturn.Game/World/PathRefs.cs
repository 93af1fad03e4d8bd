using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World;

/// <summary>Scene references of the path builder (filled in with the path builder).</summary>
public class PathRefs : Behaviour
{
}
