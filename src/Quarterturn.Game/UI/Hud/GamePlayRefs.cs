using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.Hud;

/// <summary>Scene references of the gameplay HUD.</summary>
public class GamePlayRefs : Behaviour
{
    /// <summary>The whole HUD.</summary>
    public GameObject uiContainer = null!;
    public Slider levelProgressionSlider = null!;
    public Image sliderStartImage = null!;
    public Image sliderEndImage = null!;
    public Color offColor;
    public Color onColor;

    /// <summary>The HUD settings panel with its open button; shown between levels.</summary>
    public GameObject settingsContainer = null!;

    /// <summary>The sliding part of the HUD settings panel.</summary>
    public Transform settingsTransform = null!;
    public Image sfxObj = null!;
    public Image vibrationObj = null!;

    /// <summary>The button that opens and closes the HUD settings panel.</summary>
    public Button settingsButton = null!;

    /// <summary>The panel's glass while open, and the tab's face closed (a pill of its own) and open.</summary>
    public Color panelColor;
    public Color tabClosedColor;
    public Color tabOpenColor;

    /// <summary>The panel's sound and vibration switches (their icons are <see cref="sfxObj"/> and <see cref="vibrationObj"/>).</summary>
    public Button sfxButton = null!;
    public Button vibrationButton = null!;

    /// <summary>The big count-in numbers shown over the level when it resumes after a pause.</summary>
    public Text countInText = null!;
    public GameObject tutorialContainer = null!;
    public GameObject tutorialNextButton = null!;
    public GameObject tutorialHand = null!;

    /// <summary>The pause button in the top-right corner during play (mouse players have no key for it).</summary>
    public Button pauseButton = null!;

    /// <summary>The level being played ("LEVEL 7"), at the top while playing.</summary>
    public Text levelText = null!;

    /// <summary>The controls card (F1 or the menu's help button), over every screen.</summary>
    public GameObject controlsHelp = null!;

    /// <summary>The lesson's "TAP NOW", shown at the moment a tap works.</summary>
    public Text tapNowText = null!;

    /// <summary>The lesson's word after a fall: why it happened.</summary>
    public Text tutorialHintText = null!;

    /// <summary>The gem counter's icon, where a collected gem flies to.</summary>
    public Transform gemIcon = null!;
    public Text gemCount = null!;

    /// <summary>The flying gem.</summary>
    public Transform animationGem = null!;
}
