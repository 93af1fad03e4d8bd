using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Content.Presentation;

/// <summary>
/// What the path shows besides the walkable pieces, as built by <see cref="PresentationContent"/>: the level
/// number, logo and labels, tap texts, last-run result, tutorial hand, particles and the flying platform.
/// The names are those of the path's scene references, which take them over one for one.
/// </summary>
public sealed class PathPresentation
{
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
    public SpriteRenderer lastRunPerD1 = null!;
    public SpriteRenderer lastRunPerD2 = null!;
    public SpriteRenderer lastRunPerSign = null!;
    public SpriteRenderer lastRun = null!;
    public GameObject lastRunContainer = null!;
    public GameObject lastPathNumbersContainer = null!;
    public GameObject numbersContainer = null!;
    public SpriteRenderer tutorial = null!;
}
