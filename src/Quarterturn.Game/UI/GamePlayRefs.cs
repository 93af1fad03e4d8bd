using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI;

/// <summary>Scene references of the gameplay HUD (filled in with the gameplay HUD).</summary>
public class GamePlayRefs : Behaviour
{
}
