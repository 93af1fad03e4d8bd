using Quarterturn.Game.App;

namespace Quarterturn.Game.Services;

/// <summary>
/// Where the platform services would be started. The game keeps them off: both set-up operations do
/// nothing, and a <see cref="PlayServicesController"/> is made only by whoever wires the games service in.
/// </summary>
public class ThirdPartyController : Singleton<ThirdPartyController>
{
    /// <summary>Called once by the game controller at start-up; does nothing.</summary>
    public void Initialize()
    {
    }

    /// <summary>Would create the service controllers; does nothing.</summary>
    public void InitializeControllers()
    {
    }
}
