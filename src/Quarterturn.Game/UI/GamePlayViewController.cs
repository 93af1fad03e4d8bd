using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.UI;

/// <summary>Stand-in for the gameplay HUD: the operations the gameplay controller calls.</summary>
public class GamePlayViewController
{
    public void LoadingComplete()
    {
    }

    public void UpdateGemText()
    {
    }

    public void GemCollected()
    {
    }

    public void ShowSettings()
    {
    }

    public void HideSettings()
    {
    }

    public void SetSettingsState(bool state)
    {
    }

    public void UpdateSfxState()
    {
    }

    public void UpdateVibrationState()
    {
    }

    public void SetTutorialHand(bool state)
    {
    }

    public void ShowNextButton()
    {
    }

    public void SetTutorialState(bool state)
    {
    }

    public void SetLevelProgressionMaxValue()
    {
    }

    public void SetLevelProgressionCurrentValue(float currentValue)
    {
    }

    public void ChangeLevelProgressionEndImgColor(Color color)
    {
    }

    public void LevelComplete()
    {
    }
}
