using System.Numerics;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.Content.Pictures;

/// <summary>
/// The game's pictures, drawn in shapes: the logo, the tutorial hand, the gem and coin, and the menus'
/// and HUD's icons. Each is a 256-pixel square unless it says otherwise; white icons are tinted where shown.
/// </summary>
internal static class GameIcons
{
    private const int Size = 256;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Every picture the game shows, the logo first (it takes longest to paint).</summary>
    public static IEnumerable<IconRecipe> All()
    {
        yield return Logo();
        yield return Icon("circle", Fill(new IconCircle(Middle, 0.47f), White));
        yield return Star();
        yield return Coin();
        yield return Gem();
        yield return Hand();
        yield return Gear();
        yield return Icon("pause",
            Fill(new IconRoundedBox(new(0.35f, 0.5f), new(0.09f, 0.32f), 0.05f), White),
            Fill(new IconRoundedBox(new(0.65f, 0.5f), new(0.09f, 0.32f), 0.05f), White));
        yield return Icon("close",
            Fill(Union(new IconStroke(new(0.2f, 0.2f), new(0.8f, 0.8f), 0.08f), new IconStroke(new(0.8f, 0.2f), new(0.2f, 0.8f), 0.08f)), White));
        yield return Sound();
        yield return Vibration();
        yield return QuickSettings();
    }

    /// <summary>A colour from its hexadecimal RGB, as the palette writes them.</summary>
    internal static Color Rgb(uint hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    internal static readonly Color White = Rgb(0xFFFFFF);

    // The dark violet of the logo's shadows and rims.
    internal static readonly Color Ink = Rgb(0x28205A);

    internal static IconFill Fill(IconShape shape, Color color) => new(shape, color);

    internal static IconUnion Union(params IconShape[] parts) => new(parts);

    internal static IconPolygon Polygon(params Vector2[] corners) => new(corners);

    private static IconRecipe Icon(string name, params IconLayer[] layers) => new(name, Size, Size, layers);

    private static IconPolygon StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            points[i] = IconShape.PointOnCircle(centre, i % 2 == 0 ? outer : inner, i * 36f);
        }
        return Polygon(points);
    }

    // A gold star with a lighter left half.
    private static IconRecipe Star()
    {
        var centre = new Vector2(0.5f, 0.53f);
        var inner = StarPoints(centre + new Vector2(0f, -0.015f), 0.36f, 0.15f);
        return Icon("star",
            Fill(StarPoints(centre, 0.47f, 0.2f) with { Grow = 0.01f }, Rgb(0xE08A00)),
            Fill(inner, Rgb(0xFFD23F)),
            Fill(new IconIntersection([inner, new IconHalfPlane(new(1f, 0f), 0.5f)]), Rgb(0xFFE680)));
    }

    // A gold coin with a rim, a star in the middle and a glint.
    private static IconRecipe Coin()
    {
        var c = Middle;
        return Icon("coin",
            Fill(new IconCircle(c + new Vector2(0f, 0.02f), 0.46f), Rgb(0xC77700)),
            Fill(new IconCircle(c, 0.45f), Rgb(0xFFC531)),
            Fill(new IconCircle(c, 0.33f), Rgb(0xF0A500)),
            Fill(new IconCircle(c + new Vector2(0f, 0.015f), 0.31f), Rgb(0xFFD75A)),
            Fill(StarPoints(c, 0.2f, 0.085f), Rgb(0xF0A500)),
            Fill(new IconRing(c, 0.39f, 0.035f, 290f, 340f), Rgb(0xFFF3C4, 0.9f)));
    }

    // A cut pink gem: crown, table and two lower facets, with a glint.
    private static IconRecipe Gem()
    {
        var outline = Polygon(new(0.27f, 0.2f), new(0.73f, 0.2f), new(0.94f, 0.42f), new(0.5f, 0.9f), new(0.06f, 0.42f));
        return Icon("gem",
            Fill(outline with { Grow = 0.015f }, Rgb(0x8A1C6B)),
            Fill(outline, Rgb(0xE0399B)),
            Fill(Polygon(new(0.27f, 0.2f), new(0.73f, 0.2f), new(0.94f, 0.42f), new(0.06f, 0.42f)), Rgb(0xFF6FC0)),
            Fill(Polygon(new(0.36f, 0.2f), new(0.64f, 0.2f), new(0.7f, 0.42f), new(0.3f, 0.42f)), Rgb(0xFFA6DA)),
            Fill(Polygon(new(0.06f, 0.42f), new(0.3f, 0.42f), new(0.5f, 0.9f)), Rgb(0xC42A85)),
            Fill(Polygon(new(0.7f, 0.42f), new(0.94f, 0.42f), new(0.5f, 0.9f)), Rgb(0xF04FAE)),
            Fill(new IconStroke(new(0.4f, 0.27f), new(0.46f, 0.27f), 0.025f), Rgb(0xFFFFFF, 0.9f)));
    }

    // The tutorial's pointing hand, outlined and with a soft shadow, over a blue tap mark.
    private static IconRecipe Hand()
    {
        var hand = Union(
            new IconStroke(new(0.42f, 0.14f), new(0.42f, 0.52f), 0.085f),
            new IconRoundedBox(new(0.52f, 0.68f), new(0.19f, 0.17f), 0.09f),
            new IconStroke(new(0.555f, 0.5f), new(0.555f, 0.56f), 0.07f),
            new IconStroke(new(0.655f, 0.53f), new(0.655f, 0.58f), 0.065f),
            new IconStroke(new(0.74f, 0.57f), new(0.74f, 0.62f), 0.055f),
            new IconStroke(new(0.35f, 0.72f), new(0.24f, 0.56f), 0.07f));
        return Icon("hand",
            Fill(hand with { Offset = new(0.015f, 0.02f), Grow = 0.03f }, Rgb(0x000000, 0.25f)),
            Fill(hand with { Grow = 0.03f }, Rgb(0x2B2F4A)),
            Fill(hand, White),
            Fill(new IconRoundedBox(new(0.53f, 0.9f), new(0.17f, 0.06f), 0.03f), Rgb(0x2B2F4A)),
            Fill(new IconRoundedBox(new(0.53f, 0.9f), new(0.14f, 0.035f), 0.02f), Rgb(0x5AC8FA)),
            Fill(new IconCircle(new(0.42f, 0.16f), 0.035f), Rgb(0xE6E9F5)));
    }

    // A cog wheel with eight flat-topped teeth and a hole in the middle.
    private static IconRecipe Gear() => Icon("gear",
        Fill(new IconCog(Middle, 0.33f, 0.1f, 8, 2.2f), White),
        new IconCut(new IconCircle(Middle, 0.14f)));

    // A speaker with two sound waves.
    private static IconRecipe Sound()
    {
        var c = new Vector2(0.52f, 0.5f);
        return Icon("sound",
            Fill(Polygon(new(0.14f, 0.38f), new(0.3f, 0.38f), new(0.5f, 0.2f), new(0.5f, 0.8f), new(0.3f, 0.62f), new(0.14f, 0.62f)) with { Grow = 0.02f }, White),
            Fill(new IconRing(c, 0.16f, 0.07f, 45f, 135f), White),
            Fill(new IconRing(c, 0.31f, 0.07f, 40f, 140f), White));
    }

    // A phone with buzz marks on both sides.
    private static IconRecipe Vibration()
    {
        var layers = new List<IconLayer>
        {
            Fill(new IconRoundedBox(Middle, new(0.15f, 0.3f), 0.06f) { Outline = 0.035f }, White),
            Fill(new IconStroke(new(0.45f, 0.71f), new(0.55f, 0.71f), 0.025f), White),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.5f + side * 0.27f;
            var xo = 0.5f + side * 0.36f;
            layers.Add(Fill(Union(
                new IconStroke(new(x, 0.3f), new(xo, 0.4f), 0.03f), new IconStroke(new(xo, 0.4f), new(x, 0.5f), 0.03f),
                new IconStroke(new(x, 0.5f), new(xo, 0.6f), 0.03f), new IconStroke(new(xo, 0.6f), new(x, 0.7f), 0.03f)), White));
        }
        return Icon("vibration", [.. layers]);
    }

    // The HUD's quick-settings tab: a small speaker with one sound wave beside a small buzzing phone.
    private static IconRecipe QuickSettings() => Icon("quicksettings",
        Fill(Polygon(new(0.04f, 0.41f), new(0.15f, 0.41f), new(0.3f, 0.28f), new(0.3f, 0.72f), new(0.15f, 0.59f), new(0.04f, 0.59f)) with { Grow = 0.015f }, White),
        Fill(new IconRing(new(0.31f, 0.5f), 0.13f, 0.055f, 40f, 140f), White),
        Fill(new IconRoundedBox(new(0.72f, 0.5f), new(0.1f, 0.21f), 0.045f) { Outline = 0.03f }, White),
        Fill(new IconStroke(new(0.69f, 0.65f), new(0.75f, 0.65f), 0.02f), White),
        Fill(Union(new IconStroke(new(0.88f, 0.36f), new(0.95f, 0.43f), 0.025f), new IconStroke(new(0.95f, 0.43f), new(0.88f, 0.5f), 0.025f)), White),
        Fill(Union(new IconStroke(new(0.88f, 0.5f), new(0.95f, 0.57f), 0.025f), new IconStroke(new(0.95f, 0.57f), new(0.88f, 0.64f), 0.025f)), White));

    // The game's name in two stacked words, the second in gold with a quarter-turn arrow before it, all
    // rimmed like the path's texts. "TURN" is drawn at the font's atlas size, so that neither word is blown up.
    private static IconRecipe Logo()
    {
        const float size = 128f;
        var shadow = Ink.WithAlpha(140f / 255f);
        var c = new Vector2(0.5f, 0.55f);
        var tip = IconShape.PointOnCircle(c, 0.3f, 360f);
        var head = Polygon(tip + new Vector2(0f, -0.17f), tip + new Vector2(0.2f, 0f), tip + new Vector2(0f, 0.17f));
        var arc = new IconRing(c, 0.3f, 0.12f, 270f, 360f);
        var drop = new Vector2(0f, 0.03f);
        var arrow = new IconRecipe("logo arrow", 200, 200,
        [
            Fill(arc with { Offset = drop }, Ink.WithAlpha(0.55f)),
            Fill(arc, White),
            Fill(head with { Offset = drop }, Ink.WithAlpha(0.55f)),
            Fill(head, White),
        ]);
        return new IconRecipe("logo", 1024, 480,
        [
            new IconText("QUARTER", size, 125f, 0f, White, shadow, 0.07f),
            new IconText("TURN", size * 1.25f, 320f, 70f, Rgb(0xFFD23F), shadow, 0.07f) { Leading = arrow, LeadingTop = 215f },
        ]) { Rim = 8 };
    }
}
