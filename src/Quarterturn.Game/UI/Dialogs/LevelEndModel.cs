namespace Quarterturn.Game.UI.Dialogs;

/// <summary>What the level-end dialog shows and what closing it does.</summary>
public class LevelEndModel
{
    public string headerText = "";
    public string descText = "";
    public string continueText = "";

    /// <summary>The level just played and the gems it gave ("LEVEL 3: +1 GEM"); empty shows nothing.</summary>
    public string levelText = "";

    /// <summary>Run once each time the dialog closes (continue button or back key).</summary>
    public Action? continueButtonCallBack;
}
