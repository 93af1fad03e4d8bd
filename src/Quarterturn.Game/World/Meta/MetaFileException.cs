namespace Quarterturn.Game.World.Meta;

/// <summary>The game's own meta file cannot be used, so the game cannot start; the message names the line.</summary>
public sealed class MetaFileException : Exception
{
    public MetaFileException(string message) : base(message)
    {
    }

    public MetaFileException(string message, Exception inner) : base(message, inner)
    {
    }

    public MetaFileException()
    {
    }
}
