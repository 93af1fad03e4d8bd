using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Path;

/// <summary>One patch of the path: its planes (first plane first), its rotating and flipping bridges, and whether it turns.</summary>
public class PatchModel : Behaviour
{
    public Transform firstPlane = null!;

    /// <summary>Its position fixes where the next patch starts.</summary>
    public Transform lastPlane = null!;

    public Transform[] allPlanes = [];

    /// <summary>Bridges that turn a quarter turn about the vertical axis on every tap.</summary>
    public Transform[] bridges = [];

    /// <summary>Spike bridges that flip half a turn about the world X axis on every tap.</summary>
    public Transform[] bridgesSpike = [];

    public bool isTurnPath;

    // What the path's shelf noted when it made this patch (null for a patch it did not make), kept on the
    // patch itself so that putting back and taking a long path looks nothing up.
    internal PatchShelf.Laid? shelfRecord;
}
