namespace Quarterturn.Engine.Scenes;

/// <summary>
/// Where a behaviour is in its life. It moves forward only, except that an awake held back by a build that
/// then finds its object inactive waits as <see cref="Attached"/> until the object becomes active.
/// </summary>
internal enum BehaviourState
{
    /// <summary>On its object, not awake yet (the object has not been active).</summary>
    Attached,

    /// <summary>Added during a scene build or prefab instantiation; its awake waits until the tree is built.</summary>
    AwakeHeldBack,

    /// <summary><c>Awake</c> has run; <c>Start</c> has not.</summary>
    Awake,

    /// <summary><c>Start</c> has run; <c>Update</c> runs each frame while it is active and enabled.</summary>
    Started,
}
