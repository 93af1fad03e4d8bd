namespace Quarterturn.StoreHarness;

/// <summary>Which road the harness writes by: the engine's file store directly, or the game's scrambled store on top of it.</summary>
public enum StoreMode
{
    File,
    Game,
}
