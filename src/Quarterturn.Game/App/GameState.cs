namespace Quarterturn.Game.App;

/// <summary>Where play stands: nothing yet, a level being played, or a level that has ended.</summary>
public enum GameState
{
    None = 0,
    Start = 1,
    End = 2,
}
