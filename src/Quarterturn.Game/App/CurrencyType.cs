namespace Quarterturn.Game.App;

/// <summary>The kinds of currency a reward can be paid in.</summary>
public enum CurrencyType
{
    Coin = 0,
}
