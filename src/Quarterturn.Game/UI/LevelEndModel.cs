namespace Quarterturn.Game.UI;

/// <summary>Texts and continue callback of the level-end dialog.</summary>
public class LevelEndModel
{
    public string headerText = "";
    public string descText = "";
    public string continueText = "";
    public Action? continueButtonCallBack;
}
