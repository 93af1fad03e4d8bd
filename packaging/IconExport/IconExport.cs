using Quarterturn.Desktop;
using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Rendering;
using Raylib_cs;

namespace Quarterturn.IconExport;

/// <summary>
/// "IconExport DIR NAME": the window's icon, painted by the game's own painter from the game's own recipe, as
/// DIR/NxN/apps/NAME.png for each size a desktop's icon theme looks for. A size the game has no
/// recipe of its own for is the nearest larger one's picture at that size (the recipe's shapes are drawn
/// in the unit square), or the largest one's above it.
/// </summary>
internal static class IconExport
{
    private static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: IconExport DIR NAME");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        GameBridge.RegisterScenes();
        var recipes = SpriteCatalog.WindowIcons;
        if (recipes.Count == 0)
        {
            Console.Error.WriteLine("IconExport: the game registers no window icon");
            return 1;
        }
        foreach (var size in ThemeSizes)
        {
            var recipe = RecipeFor(recipes, size) with { Width = size, Height = size };
            var folder = Path.Combine(args[0], $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, args[1] + ".png");
            var image = IconPainter.Paint(recipe, null);
            try
            {
                if (!Raylib.ExportImage(image, path))
                {
                    Console.Error.WriteLine($"IconExport: could not write {path}");
                    return 1;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Console.Out.WriteLine(path);
        }
        return 0;
    }

    // Smallest first: the first recipe at least as large as the size, else the largest.
    private static IconRecipe RecipeFor(IReadOnlyList<IconRecipe> recipes, int size)
    {
        foreach (var recipe in recipes)
        {
            if (recipe.Width >= size)
            {
                return recipe;
            }
        }
        return recipes[^1];
    }
}
