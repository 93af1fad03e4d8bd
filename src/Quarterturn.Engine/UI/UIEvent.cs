namespace Quarterturn.Engine.UI;

/// <summary>
/// A list of argument-less handlers, run in the order added. A handler may add or remove handlers (a screen
/// closing itself); the change counts from the next invocation. Invoking allocates nothing.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    /// <summary>Calls <paramref name="listener"/> whenever the event is raised.</summary>
    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    /// <summary>Stops calling <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners = ListenerArrays.Without(listeners, listener);

    /// <summary>Stops calling every listener.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>How many listeners there are.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Calls every listener, in the order they were added.</summary>
    public void Invoke()
    {
        // The array is replaced, never changed, so this loop sees the handlers of the moment.
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            current[i]();
        }
    }
}

/// <summary>A list of handlers taking one value, with the same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    /// <summary>Calls <paramref name="listener"/> with the value whenever the event is raised.</summary>
    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    /// <summary>Stops calling <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener) => listeners = ListenerArrays.Without(listeners, listener);

    /// <summary>Stops calling every listener.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>How many listeners there are.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Calls every listener with <paramref name="value"/>, in the order they were added.</summary>
    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            current[i](value);
        }
    }
}

internal static class ListenerArrays
{
    /// <summary>A copy without the last occurrence of <paramref name="listener"/> (the array itself when absent).</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }
        var result = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, result, 0, index);
        Array.Copy(listeners, index + 1, result, index, listeners.Length - index - 1);
        return result;
    }
}
