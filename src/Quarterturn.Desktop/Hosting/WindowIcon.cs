using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Rendering;
using Raylib_cs;

namespace Quarterturn.Desktop.Hosting;

/// <summary>The window's icon, in every size the game registers one in; the desktop picks the one that fits its panel.</summary>
internal static class WindowIcon
{
    /// <summary>Starts painting the game's window icons on a worker thread, so that it runs while the window opens.</summary>
    public static Task<Image[]> PaintAhead()
    {
        var recipes = new IconRecipe[SpriteCatalog.WindowIcons.Count];
        for (var i = 0; i < recipes.Length; i++)
        {
            recipes[i] = SpriteCatalog.WindowIcons[i];
        }
        return Task.Run(() => Array.ConvertAll(recipes, recipe => IconPainter.Paint(recipe, null)));
    }

    /// <summary>Gives the window the icon painted by <see cref="PaintAhead"/> (waiting for it); no icon when the game registers none.</summary>
    public static unsafe void Apply(Task<Image[]> painted)
    {
        var images = painted.GetAwaiter().GetResult();
        if (images.Length == 0)
        {
            return;
        }
        try
        {
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
