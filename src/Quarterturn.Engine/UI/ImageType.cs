namespace Quarterturn.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}
