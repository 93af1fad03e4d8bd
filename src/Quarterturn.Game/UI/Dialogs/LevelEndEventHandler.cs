/*
 * Turns a continue press into a close-view event, without invoking the model's callback itself.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The level-end dialog's continue button.</summary>
public class LevelEndEventHandler : Behaviour
{
    public void ContinuePressed() => EventManager.DoFireCloseViewEvent();
}
