using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI;

/// <summary>Scene references of the sound effects (filled in with the sound effects).</summary>
public class SoundRefs : Behaviour
{
}
