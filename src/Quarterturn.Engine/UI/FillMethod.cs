namespace Quarterturn.Engine.UI;

/// <summary>Which way a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From left to right.</summary>
    Horizontal,

    /// <summary>From bottom to top.</summary>
    Vertical,

    /// <summary>Clockwise round the centre, from the top.</summary>
    Radial360,
}
