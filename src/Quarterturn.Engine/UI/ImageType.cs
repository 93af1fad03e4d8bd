namespace Quarterturn.Engine.UI;

/// <summary>How an image is drawn.</summary>
public enum ImageType
{
    /// <summary>Whole.</summary>
    Simple,

    /// <summary>Part-way, by its fill amount.</summary>
    Filled,
}
