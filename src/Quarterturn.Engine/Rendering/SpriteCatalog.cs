namespace Quarterturn.Engine.Rendering;

/// <summary>
/// What the game asks the host to paint: the recipe of each named picture, the sprites worth painting
/// ahead at start-up (before any frame needs them) and the window's icon. The game fills it while it
/// registers its content; the host only reads it once the game is registered.
/// </summary>
public static class SpriteCatalog
{
    private static readonly Dictionary<string, IconRecipe> Icons = new(StringComparer.Ordinal);
    private static readonly List<Sprite> Ahead = [];
    private static readonly List<IconRecipe> WindowIconSizes = [];

    /// <summary>The sprites to paint ahead, in the order they were asked for (biggest first paints best).</summary>
    public static IReadOnlyList<Sprite> PaintAhead => Ahead;

    /// <summary>The window's icon in each size it is offered in, smallest first.</summary>
    public static IReadOnlyList<IconRecipe> WindowIcons => WindowIconSizes;

    /// <summary>Makes <paramref name="recipe"/> the picture of its name, replacing one registered before.</summary>
    public static void Register(IconRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Icons[recipe.Name] = recipe;
    }

    /// <summary>The recipe of the picture called <paramref name="name"/>, or false when the game has none.</summary>
    public static bool TryGetIcon(string name, out IconRecipe recipe) => Icons.TryGetValue(name, out recipe!);

    /// <summary>Asks for <paramref name="sprite"/> to be painted at start-up; asking twice keeps its first place.</summary>
    public static void PaintAheadOf(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!Ahead.Contains(sprite))
        {
            Ahead.Add(sprite);
        }
    }

    /// <summary>Offers <paramref name="recipe"/> as the window's icon at its size (square), replacing one of the same size.</summary>
    public static void RegisterWindowIcon(IconRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        WindowIconSizes.RemoveAll(icon => icon.Width == recipe.Width);
        var at = WindowIconSizes.FindIndex(icon => icon.Width > recipe.Width);
        WindowIconSizes.Insert(at < 0 ? WindowIconSizes.Count : at, recipe);
    }
}
