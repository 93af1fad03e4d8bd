using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>Scene references of the pause dialog; the refs' own transform is what slides.</summary>
public class GamePauseRefs : Behaviour
{
    public Text header = null!;
    public Text resumeText = null!;
    public Text homeText = null!;
}
