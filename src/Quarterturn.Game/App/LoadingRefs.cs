using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.App;

/// <summary>The nodes of the in-game loading overlay; the overlay is the object that carries this component.</summary>
public sealed class LoadingRefs : Behaviour
{
    public Text hintText = null!;
    public Image loadingFillBar = null!;
    public Text progressText = null!;

    /// <summary>The overlay's background, tinted by the current level and faded out when loading ends.</summary>
    public Image loadingBg = null!;

    public GameObject dummyBg = null!;

    /// <summary>The game's logo and tagline over the background; they fade out with it.</summary>
    public Image? logo;
    public Text? tagline;
}
