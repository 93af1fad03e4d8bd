namespace Quarterturn.Game.UI;

/// <summary>Stand-in for the view manager: the operations the game controller calls.</summary>
public class ViewController
{
    public void OpenView(Views id)
    {
    }

    public void CloseAllViews()
    {
    }
}
