namespace Quarterturn.Desktop.Tests;

/// <summary>The game in a real window under Xvfb, checked through the screenshot it saves.</summary>
public sealed class WindowedRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbTheory]
    [InlineData(null, 540, 960)]
    [InlineData("300x400", 300, 400)]
    public void A_run_of_frames_saves_a_screenshot_of_the_window_showing_the_scene(string? size, int width, int height)
    {
        var shot = Path.Combine(folder, "shot.png");
        List<string> arguments = ["--frames", "240", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")];
        if (size is not null)
        {
            arguments.AddRange(["--size", size]);
        }

        var result = GameProcess.Run(arguments, underXvfb: true);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Error}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Four seconds in, the main menu is up over the lit path: hundreds of colours; a blank frame gives one.
        Assert.True(image.DistinctColours() > 200, $"only {image.DistinctColours()} colours in the screenshot");
    }
}
