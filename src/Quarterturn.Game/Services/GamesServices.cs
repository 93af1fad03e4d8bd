using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Services;

/// <summary>The games service the game talks to: the one kept in the data directory unless another is set.</summary>
public static class GamesServices
{
    /// <summary>Name of the games-service file in the data directory.</summary>
    public const string FileName = "games-service.json";

    private static IGamesService? current;

    public static IGamesService Current
    {
        get => current ??= new LocalGamesService(Path.Combine(Application.persistentDataPath, FileName));
        set => current = value;
    }

    /// <summary>Forgets the service in use (the next use opens the file again).</summary>
    public static void Reset() => current = null;
}
