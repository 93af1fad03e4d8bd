using Quarterturn.Game.App;

namespace Quarterturn.Game.Services;

/// <summary>Stand-in for the platform-service controller: the set-up the game controller calls.</summary>
public class ThirdPartyController : Singleton<ThirdPartyController>
{
    public void Initialize()
    {
    }
}
