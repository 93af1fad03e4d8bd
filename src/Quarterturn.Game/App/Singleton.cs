using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.App;

/// <summary>
/// Gives a scene-component class its one instance: the one found in the scene on first access, or a new
/// hidden object named "(singleton) " plus the class name that goes away with the scene.
/// </summary>
/// <typeparam name="T">The concrete component class.</typeparam>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly Lock _lock = new();

    /// <summary>
    /// The one instance. An access that finds more than one in the scene gives null that once; the
    /// instance it found is kept and returned by later accesses.
    /// </summary>
    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                // A destroyed instance compares equal to null, so a reloaded scene is searched again.
                if (_instance != null)
                {
                    return _instance;
                }
                var all = Find.ObjectsOfType<T>();
                if (all.Count > 0)
                {
                    _instance = all[0];
                    if (all.Count > 1)
                    {
                        return null!;
                    }
                    return _instance;
                }
                var holder = new GameObject("(singleton) " + typeof(T).Name)
                {
                    hideFlags = HideFlags.HideInHierarchy,
                };
                _instance = holder.AddComponent<T>();
                return _instance;
            }
        }
    }
}
