using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Rendering;
using Quarterturn.Game.Content;
using Raylib_cs;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>
/// The game's icons and window icons paint pixel for pixel as the pictures in Fixtures/, which were
/// painted when each picture was last changed on purpose. The logo is left out: its text needs a window.
/// </summary>
public sealed class IconPainterTests
{
    private const string Unregistered = "marker";

    public static TheoryData<string> Pictures()
    {
        GameContent.Register();
        var names = new TheoryData<string>();
        foreach (var sprite in SpriteCatalog.PaintAhead)
        {
            if (sprite.kind == SpriteKind.Icon && sprite.name != "logo")
            {
                names.Add(sprite.name);
            }
        }
        foreach (var icon in SpriteCatalog.WindowIcons)
        {
            names.Add(WindowIconName(icon));
        }
        names.Add(Unregistered);
        return names;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public unsafe void Paints_as_its_fixture(string picture)
    {
        GameContent.Register();
        var expected = PngImage.Read(Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", picture + ".png"));
        var image = Paint(picture);
        try
        {
            Assert.Equal((expected.Width, expected.Height), (image.Width, image.Height));
            var painted = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var differing = 0;
            for (var i = 0; i < painted.Length; i++)
            {
                differing += painted[i] == expected.Rgba[i] ? 0 : 1;
            }
            Assert.True(differing == 0, $"\"{picture}\": {differing} of {painted.Length} bytes differ from its fixture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string WindowIconName(IconRecipe icon) => "window-" + icon.Width;

    private static Image Paint(string picture)
    {
        foreach (var icon in SpriteCatalog.WindowIcons)
        {
            if (WindowIconName(icon) == picture)
            {
                return IconPainter.Paint(icon, null);
            }
        }
        // A name with no recipe is painted as the marker.
        return IconPainter.Paint(picture == Unregistered ? "no such picture" : picture, null);
    }
}
