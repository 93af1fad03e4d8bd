namespace Quarterturn.StoreHarness;

/// <summary>One change of the script: the key (an index into the script's key list) and its new value in text form.</summary>
public readonly record struct StoreChange(int Key, string Value);
