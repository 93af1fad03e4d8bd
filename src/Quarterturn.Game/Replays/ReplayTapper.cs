using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.Replays;

/// <summary>
/// Makes a playing replay's late taps (the ones made after the runner's move of their step, as the bot
/// makes them). Made after the game's controllers, so that its update comes after theirs in every step.
/// </summary>
public sealed class ReplayTapper : Behaviour
{
    protected override void Update()
    {
        while (RunRecorder.LateTapDue())
        {
            GamePlayController.Instance.RotateAllBridges();
        }
    }
}
