namespace Quarterturn.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder that makes its root objects; loading one destroys every object of
/// the current scene and runs the new scene's builder. Loads requested during a frame happen at its end.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action Build)> Registered = new();
    private static Scene current = new("(empty)", -1);
    private static string? pendingLoad;

    /// <summary>The scene new objects belong to.</summary>
    public static Scene CurrentScene => current;

    /// <summary>The scene loaded last.</summary>
    public static Scene GetActiveScene() => current;

    /// <summary>Registers a scene builder; the order of registration gives the build index.</summary>
    public static void Register(string name, Action build)
    {
        for (var i = 0; i < Registered.Count; i++)
        {
            if (Registered[i].Name == name)
            {
                Registered[i] = (name, build);
                return;
            }
        }
        Registered.Add((name, build));
    }

    /// <summary>How many scenes are registered.</summary>
    public static int SceneCount => Registered.Count;

    /// <summary>The name of the scene registered at <paramref name="buildIndex"/> (0 is the one the game starts with).</summary>
    public static string NameOfBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < Registered.Count
            ? Registered[buildIndex].Name
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");

    /// <summary>Requests a load of the named scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        IndexOf(name);
        pendingLoad = name;
    }

    /// <summary>Requests a load of the scene with this build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Registered.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        }
        pendingLoad = Registered[buildIndex].Name;
    }

    /// <summary>
    /// Starts a load in the background: its progress rises over the next frames and the scene is switched
    /// when it is done (at the end of a frame).
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        IndexOf(name);
        var operation = new SceneLoadOperation(name);
        World.SceneLoads.Add(operation);
        return operation;
    }

    /// <summary>
    /// Loads the named scene now: the current scene's objects are destroyed first, then the builder runs;
    /// the new behaviours wake once every object of the scene exists.
    /// </summary>
    public static void LoadSceneImmediate(string name)
    {
        var index = IndexOf(name);
        pendingLoad = null;
        current.DestroyAll();
        current = new Scene(name, index);
        using (World.DeferAwake())
        {
            Registered[index].Build();
        }
    }

    internal static bool TryRunPendingLoad()
    {
        if (pendingLoad is null)
        {
            return false;
        }
        var name = pendingLoad;
        LoadSceneImmediate(name);
        return true;
    }

    internal static void Reset()
    {
        Registered.Clear();
        current = new Scene("(empty)", -1);
        pendingLoad = null;
    }

    private static int IndexOf(string name)
    {
        for (var i = 0; i < Registered.Count; i++)
        {
            if (Registered[i].Name == name)
            {
                return i;
            }
        }
        throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
    }
}

/// <summary>A background scene load; <see cref="progress"/> runs from 0 to 1.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        this.sceneName = sceneName;
    }

    /// <summary>The scene this operation loads.</summary>
    public string sceneName { get; }

    /// <summary>How far the load has come, 0 to 1.</summary>
    public float progress { get; internal set; }

    /// <summary>True once the scene has been loaded.</summary>
    public bool isDone { get; internal set; }

    /// <summary>While false, the load waits at 0.9 and the scene is not switched.</summary>
    public bool allowSceneActivation { get; set; } = true;

    internal bool Step()
    {
        if (progress < 0.9f)
        {
            progress = MathF.Min(0.9f, progress + 0.45f);
            return false;
        }
        if (!allowSceneActivation)
        {
            return false;
        }
        progress = 1f;
        isDone = true;
        return true;
    }
}
