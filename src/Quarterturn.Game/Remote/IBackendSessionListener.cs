namespace Quarterturn.Game.Remote;

/// <summary>
/// What the boot loader offers the backend session: a progress callback and the two end callbacks. The
/// boot scene's loader implements it and hands itself to <see cref="BackendBoot.TryStartSession{T}"/>.
/// </summary>
public interface IBackendSessionListener
{
    /// <summary>Progress of the session, 0 to 100.</summary>
    void UpdateServerProgress(float percentageCompleted);

    /// <summary>The session ended well (also when only the optional meta file failed).</summary>
    void LoadingSuccessfull();

    /// <summary>The session could not sign in; the game starts all the same.</summary>
    void LoadingFailed();
}
