namespace Quarterturn.Game.Services;

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnLoadCloudData"/>.</summary>
public delegate void LoadCloudData(string userState);

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnSignInComplete"/>.</summary>
public delegate void SignInComplete();

/// <summary>Stand-in for the platform-service event hub: the events the game controller listens to.</summary>
public static class ThirdPartyEventManager
{
    public static event LoadCloudData? OnLoadCloudData;

    public static event SignInComplete? OnSignInComplete;

    public static void DoFireLoadCloudSavedDataEvent(string userState) => OnLoadCloudData?.Invoke(userState);

    public static void DoFireSignInSuccessfullEvent() => OnSignInComplete?.Invoke();

    public static void UnAssignAllEvents()
    {
        OnLoadCloudData = null;
        OnSignInComplete = null;
    }
}
