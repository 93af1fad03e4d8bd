using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.Content.Pictures;

/// <summary>Hands the host the game's pictures, the sprites it shows on the path and in its menus, and the window icon.</summary>
internal static class PictureContent
{
    /// <summary>Registers every recipe and asks for the known sprites to be painted ahead, biggest first.</summary>
    public static void Register()
    {
        var icons = new List<IconRecipe>(GameIcons.All());
        foreach (var icon in icons)
        {
            SpriteCatalog.Register(icon);
        }
        // The logo and the long words take longest to paint, so they start first.
        SpriteCatalog.PaintAheadOf(Sprite.Icon("logo"));
        foreach (var text in (string[])["TAP TO CONTINUE", "TAP TO START", "LAST RUN", "BEST", "TO GO", "%"])
        {
            SpriteCatalog.PaintAheadOf(Sprite.Text(text));
        }
        for (var digit = 0; digit <= 9; digit++)
        {
            SpriteCatalog.PaintAheadOf(Sprite.Digit(digit));
        }
        foreach (var icon in icons)
        {
            SpriteCatalog.PaintAheadOf(Sprite.Icon(icon.Name));
        }
        foreach (var size in WindowIconRecipe.Sizes)
        {
            SpriteCatalog.RegisterWindowIcon(WindowIconRecipe.At(size));
        }
    }
}
