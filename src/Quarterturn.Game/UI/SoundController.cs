using Quarterturn.Game.App;

namespace Quarterturn.Game.UI;

/// <summary>Stand-in for the sound controller: the operations the game controller calls.</summary>
public class SoundController : Singleton<SoundController>
{
    public void Initialize()
    {
    }

    public void LoadState()
    {
    }

    public void SaveState()
    {
    }

    public void SwitchSfxState()
    {
    }

    public void PlaySfx(Sfx type, float volume)
    {
    }
}
