using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Desktop.Hosting;

/// <summary>Where the window stood and how big it was (outside full screen), and whether it was in full screen.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The file in the data directory the placement is kept in between runs.</summary>
    public const string FileName = "window.json";

    /// <summary>Window sizes outside this range are not a window a player had.</summary>
    public const int SmallestSide = 160;

    public const int LargestSide = 16384;

    /// <summary>A window at least this big must lie on one screen, title bar inside, for the stored place to be used.</summary>
    private const int VisibleWidth = 100;
    private const int VisibleHeight = 50;

    /// <summary>
    /// Largest window.json read: a placement is under a hundred bytes, so anything near this is not one
    /// and is refused before it is read.
    /// </summary>
    public const int MaxFileBytes = 4096;

    /// <summary>
    /// Reads a placement written by <see cref="Save"/>, its size cut down to <paramref name="display"/> (the
    /// screen's width and height, when known); null (with one log line, unless there is no file) when the
    /// file is missing, not a regular file (a pipe or a device is refused at once), larger than
    /// <see cref="MaxFileBytes"/>, unreadable, not a placement or holds a size no window has.
    /// </summary>
    public static WindowPlacement? Load(string path, (int Width, int Height)? display = null)
    {
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"window: {path} could not be read ({e.Message}); the window opens at its default place");
            return null;
        }
        if (Parse(text) is not { } placement)
        {
            Log.Write($"window: {path} holds no usable window place; the window opens at its default place");
            return null;
        }
        if (display is not { } screen)
        {
            return placement;
        }
        var clamped = placement.ClampedTo(screen);
        if (clamped != placement)
        {
            Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"window: the stored size {placement.Width}x{placement.Height} is larger than the screen's {screen.Width}x{screen.Height}; the window opens at {clamped.Width}x{clamped.Height}"));
        }
        return clamped;
    }

    /// <summary>
    /// This placement with its width and height no larger than the screen's (and never below
    /// <see cref="SmallestSide"/>); where it stands is left to the on-screen check when the window opens.
    /// </summary>
    public WindowPlacement ClampedTo((int Width, int Height) display) => this with
    {
        Width = Math.Clamp(Width, SmallestSide, Math.Max(SmallestSide, display.Width)),
        Height = Math.Clamp(Height, SmallestSide, Math.Max(SmallestSide, display.Height)),
    };

    /// <summary>The placement in a text written by <see cref="Save"/>, or null when it is not one.</summary>
    public static WindowPlacement? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryInt(root, "x", out var x) || !TryInt(root, "y", out var y)
                || !TryInt(root, "width", out var width) || !TryInt(root, "height", out var height)
                || !root.TryGetProperty("fullscreen", out var fullscreen)
                || fullscreen.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return null;
            }
            if (width < SmallestSide || height < SmallestSide || width > LargestSide || height > LargestSide
                || Math.Abs((long)x) > 1_000_000 || Math.Abs((long)y) > 1_000_000)
            {
                return null;
            }
            return new WindowPlacement(x, y, width, height, fullscreen.GetBoolean());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The placement as the file's text.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>
    /// Writes the placement to <paramref name="path"/> whole or not at all (a fresh temporary file beside
    /// it, moved over it): whatever stands at either name, a link or a pipe included, is replaced and never
    /// written through or waited on. False, with one log line, when the disk refused.
    /// </summary>
    public bool Save(string path)
    {
        try
        {
            SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes(Format()));
            return true;
        }
        catch (IOException e)
        {
            Log.Warn($"window: the window place could not be saved to {path} ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// True when enough of the window's top lies on one of the screens (each x, y, width, height) for the
    /// player to see it and take it by its title bar.
    /// </summary>
    public bool IsOnScreen(ReadOnlySpan<(int X, int Y, int Width, int Height)> screens)
    {
        foreach (var screen in screens)
        {
            var left = Math.Max(X, screen.X);
            var right = Math.Min(X + Width, screen.X + screen.Width);
            var top = Math.Max(Y, screen.Y);
            var bottom = Math.Min(Y + Height, screen.Y + screen.Height);
            if (Y >= screen.Y && Y < screen.Y + screen.Height
                && right - left >= Math.Min(VisibleWidth, Width) && bottom - top >= Math.Min(VisibleHeight, Height))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }
}

/// <summary>How the window opens: its size, whether in full screen, and where, if a stored place says so.</summary>
internal readonly record struct WindowStart(int Width, int Height, bool Fullscreen, (int X, int Y)? Position)
{
    /// <summary>
    /// The command line wins over the stored placement: --size opens a window of that size (in full screen
    /// only with --fullscreen), --fullscreen opens in full screen; what the command line leaves open comes
    /// from the stored placement, else from the defaults.
    /// </summary>
    public static WindowStart Choose(int width, int height, bool sizeGiven, bool fullscreen, WindowPlacement? stored)
    {
        if (stored is not { } place)
        {
            return new WindowStart(width, height, fullscreen, null);
        }
        return sizeGiven
            ? new WindowStart(width, height, fullscreen, (place.X, place.Y))
            : new WindowStart(place.Width, place.Height, fullscreen || place.Fullscreen, (place.X, place.Y));
    }
}
