namespace Quarterturn.Game.Remote;

/// <summary>A backend call in flight, whose result is handed over on the main thread once its task is done.</summary>
internal interface IPendingCall
{
    bool IsDone { get; }

    void Deliver();
}

/// <summary>A call whose task yields either a result or an error; exactly one of the two handlers runs.</summary>
internal sealed class PendingCall<T>(Task<BackendReply<T>> task, Action<T> onSuccess, Action<BackendError> onError) : IPendingCall
    where T : class
{
    public bool IsDone => task.IsCompleted;

    public void Deliver()
    {
        var reply = task.IsCompletedSuccessfully
            ? task.Result
            : BackendReply<T>.Fail(task.Exception?.GetBaseException().Message ?? "the request was cancelled");
        if (reply.Result is not null)
        {
            onSuccess(reply.Result);
        }
        else
        {
            onError(reply.Error ?? new BackendError("no answer"));
        }
    }
}

/// <summary>The outcome of one request: a result, or an error.</summary>
internal readonly record struct BackendReply<T>(T? Result, BackendError? Error)
    where T : class
{
    public static BackendReply<T> Ok(T result) => new(result, null);

    public static BackendReply<T> Fail(string message) => new(null, new BackendError(message));
}
