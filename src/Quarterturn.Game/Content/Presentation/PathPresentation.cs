using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.World;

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

    /// <summary>Hands every piece to the path's scene references.</summary>
    public void AssignTo(PathRefs refs)
    {
        refs.flyingPlatform = flyingPlatform;
        refs.levelCompleteParticles = levelCompleteParticles;
        refs.checkPointParticles = checkPointParticles;
        refs.flyingParticles = flyingParticles;
        refs.levelStartFirstDigit = levelStartFirstDigit;
        refs.levelStartSecondDigit = levelStartSecondDigit;
        refs.levelStartAnimatedFirstDigit = levelStartAnimatedFirstDigit;
        refs.levelStartAnimatedSecondDigit = levelStartAnimatedSecondDigit;
        refs.levelEndFirstDigit = levelEndFirstDigit;
        refs.levelEndSecondDigit = levelEndSecondDigit;
        refs.gameLogosprite = gameLogosprite;
        refs.toGoSprite = toGoSprite;
        refs.tapToStart = tapToStart;
        refs.tapToContinue = tapToContinue;
        refs.lastRunPerD1 = lastRunPerD1;
        refs.lastRunPerD2 = lastRunPerD2;
        refs.lastRunPerSign = lastRunPerSign;
        refs.lastRun = lastRun;
        refs.lastRunContainer = lastRunContainer;
        refs.lastPathNumbersContainer = lastPathNumbersContainer;
        refs.numbersContainer = numbersContainer;
        refs.tutorial = tutorial;
    }
}
