using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Player;

/// <summary>Scene references of the runner: the container that moves along the path, the runner template, the death effect.</summary>
public class PlayerRefs : Behaviour
{
    /// <summary>Moves along the path, is parented to the piece under it and is followed by the camera.</summary>
    public Transform playerContainer = null!;

    /// <summary>The runner template; its root carries a <see cref="PlayerModel"/>.</summary>
    public Prefab player = null!;

    public ParticleSystem deathParticles = null!;
}
