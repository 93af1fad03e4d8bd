using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Path;

/// <summary>Scene references of the path builder: the fixed patches, the patch templates and what the path shows.</summary>
public class PathRefs : Behaviour
{
    /// <summary>Coin template.</summary>
    public Prefab goldPrefab = null!;

    /// <summary>The fixed first patch; its last plane is where the built chain starts.</summary>
    public PatchModel firstPath = null!;

    /// <summary>The fixed last patch, moved to the end of the chain for each level.</summary>
    public PatchModel lastPath = null!;

    /// <summary>Straight patch templates, indexed by piece code.</summary>
    public Prefab[] pathArray = [];

    public Prefab[] turnLeftPathArray = [];
    public Prefab[] turnRightPathArray = [];
    public Prefab turnRightSpecialPath = null!;
    public Prefab turnLeftSpecialPath = null!;

    public Transform goldContainer = null!;

    /// <summary>Parent of every created patch.</summary>
    public Transform pathContainer = null!;

    /// <summary>The platform that carries the runner to the next level.</summary>
    public Transform flyingPlatform = null!;

    public ParticleSystem levelCompleteParticles = null!;
    public ParticleSystem checkPointParticles = null!;
    public ParticleSystem flyingParticles = null!;

    public SpriteRenderer levelStartFirstDigit = null!;
    public SpriteRenderer levelStartSecondDigit = null!;
    public SpriteRenderer levelStartAnimatedFirstDigit = null!;
    public SpriteRenderer levelStartAnimatedSecondDigit = null!;
    public SpriteRenderer levelEndFirstDigit = null!;
    public SpriteRenderer levelEndSecondDigit = null!;
    public SpriteRenderer gameLogosprite = null!;
    public SpriteRenderer toGoSprite = null!;
    public SpriteRenderer tapToStart = null!;
    public SpriteRenderer tapToContinue = null!;

    public Transform levelCompletePosition = null!;

    /// <summary>Where the runner is placed at the start of a level.</summary>
    public Transform playerPosition = null!;

    public SpriteRenderer lastRunPerD1 = null!;
    public SpriteRenderer lastRunPerD2 = null!;
    public SpriteRenderer lastRunPerSign = null!;
    public SpriteRenderer lastRun = null!;
    public GameObject lastRunContainer = null!;

    /// <summary>The level's best run under the last one: label, tens, units and percent sign.</summary>
    public SpriteRenderer bestRun = null!;
    public SpriteRenderer bestRunPerD1 = null!;
    public SpriteRenderer bestRunPerD2 = null!;
    public SpriteRenderer bestRunPerSign = null!;
    public GameObject lastPathNumbersContainer = null!;
    public GameObject numbersContainer = null!;

    /// <summary>The tutorial hand.</summary>
    public SpriteRenderer tutorial = null!;

    /// <summary>Holds the last balloon.</summary>
    public Transform padestal = null!;

    public Prefab lastBalloon = null!;
}
