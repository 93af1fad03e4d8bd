using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.MainMenu;

/// <summary>Scene references of the main menu.</summary>
public class MainMenuRefs : Behaviour
{
    public Text cash = null!;
    public Text warningText = null!;
    public Image warningBGImage = null!;
    public Text playText = null!;

    /// <summary>The gear that opens the settings; it steps away while a screen stands over the menu.</summary>
    public Button? settingsButton;

    /// <summary>The "?" that shows the controls card; it steps away with the gear.</summary>
    public Button? helpButton;

    /// <summary>The layer the reward coins fly in.</summary>
    public GameObject rewardAnimationContainer = null!;

    /// <summary>The template of one reward coin.</summary>
    public Image rewardAnimationItem = null!;

    /// <summary>Where reward coins fly to (the cash counter).</summary>
    public Transform cashTransform = null!;
}
