using Quarterturn.Engine.Rendering;

namespace Quarterturn.Desktop.Rendering;

/// <summary>The sprites the game shows on the path and in its menus, painted ahead from start-up so that none is painted in a frame.</summary>
internal static class KnownSprites
{
    /// <summary>Biggest first: the logo and the long words take longest to paint, so they start first.</summary>
    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.Icon("logo");
        yield return Sprite.Text("TAP TO CONTINUE");
        yield return Sprite.Text("TAP TO START");
        yield return Sprite.Text("LAST RUN");
        yield return Sprite.Text("TO GO");
        yield return Sprite.Text("%");
        for (var digit = 0; digit <= 9; digit++)
        {
            yield return Sprite.Digit(digit);
        }
        foreach (var icon in IconPainter.Names)
        {
            yield return Sprite.Icon(icon);
        }
    }
}
