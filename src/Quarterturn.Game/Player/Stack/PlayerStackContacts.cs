using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Player.Stack;

/// <summary>
/// Sits on the runner container and hands its trigger contacts to the stack runner, which is a plain
/// object and gets no contacts of its own.
/// </summary>
public sealed class PlayerStackContacts : Behaviour
{
    /// <summary>The stack runner that takes the contacts.</summary>
    public PlayerControllerStack? controller;

    protected override void OnTriggerEnter(Collider other) => controller?.OnTriggerEnter(other);
}
