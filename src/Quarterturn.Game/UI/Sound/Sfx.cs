/*
 * Names the effects that SoundController.PlaySfx turns into audio clips.
 */
namespace Quarterturn.Game.UI.Sound;

/// <summary>The game's sound effects.</summary>
public enum Sfx
{
    GemCollect = 0,
    BridgeEnter = 1,
    BridgeTurn = 2,
    LevelUp = 3,
    Death = 4,
    NumberLightUp = 5,
}
