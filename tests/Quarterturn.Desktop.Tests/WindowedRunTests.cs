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

    [XvfbFact]
    public void A_long_made_up_level_is_built_whole_but_only_what_is_in_view_is_drawn()
    {
        var shot = Path.Combine(folder, "long.png");
        var result = GameProcess.Run(
            ["--frames", "240", "--bench", "--bench-pieces", "300", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")], underXvfb: true);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Error}");
        var meshes = System.Text.RegularExpressions.Regex.Match(result.Output, @"mesh draws per frame median (\d+), max (\d+); mesh renderers in the scene at the end (\d+)");
        Assert.True(meshes.Success, result.Output);
        var drawn = int.Parse(meshes.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        var inScene = int.Parse(meshes.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(inScene > 2000, $"only {inScene} mesh renderers: the made-up level was not built");
        Assert.True(drawn is > 5 and < 200, $"{drawn} meshes drawn in a frame of {inScene}");
        Assert.True(PngImage.Read(shot).DistinctColours() > 200, "the path is not in the screenshot");
        // The executable runs without profile-guided tiering, where a walk of a concurrent table in the
        // frame makes garbage the tiered code would have kept on the stack.
        var bytes = System.Text.RegularExpressions.Regex.Match(result.Output, @"managed bytes per frame median (\d+)");
        Assert.True(bytes.Success, result.Output);
        Assert.True(bytes.Groups[1].Value == "0", $"the median frame allocated {bytes.Groups[1].Value} managed bytes");
    }
}
