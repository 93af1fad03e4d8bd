using System.Diagnostics;
using Quarterturn.Desktop.Audio;
using Quarterturn.Desktop.CommandLine;
using Quarterturn.Desktop.Input;
using Quarterturn.Desktop.Platform;
using Quarterturn.Desktop.Rendering;
using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Storage;
using Raylib_cs;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// The windowed game: initialise (window, renderers, sound, platform services), then one loop of
/// input → the game's fixed steps that the frame's time holds → draw (what moves drawn between the last two
/// steps), then de-initialise in reverse order.
/// </summary>
internal static class DesktopHost
{
    /// <summary>Runs the game in a window until it is closed, quits or has shown <see cref="HostOptions.Frames"/> frames.</summary>
    public static int Run(HostOptions options, IAutoplay? autoplay)
    {
        // Initialise. The font and the window icon are made on workers while the window opens.
        NativeHeap.Configure();
        var preparedFonts = FontSet.Prepare(FontLocator.FindBoldSans);
        // Raylib's audio is apart from its window: the sound device (a sound server's round trips) opens meanwhile too.
        var audioOpening = Task.Run(static () => new RaylibAudioOutput());
        var icon = WindowIcon.PaintAhead();
        var placementPath = Path.Combine(AppDirectories.DataDirectory, WindowPlacement.FileName);
        var opening = WindowStart.Choose(options.Width, options.Height, options.SizeGiven, options.Fullscreen, WindowPlacement.Load(placementPath, DisplayProbe.ScreenSize()));
        using var window = GameWindow.Open(opening.Width, opening.Height, opening.Fullscreen, options.Verbose, opening.Position);
        using var audio = audioOpening.GetAwaiter().GetResult();
        if (window is null)
        {
            Console.Error.WriteLine(Program.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        WindowIcon.Apply(icon);
        // No white strip while the window grows (the server fills it before the game draws). The window is
        // looked for on a connection of its own, away from the start-up's path.
        _ = Task.Run(static () => WindowBackground.TryPaint());
        using var fonts = new FontSet(preparedFonts);
        using var sprites = new SpriteTextures(fonts);
        sprites.PaintAhead(SpriteCatalog.PaintAhead);
        using var scene = new SceneRenderer(sprites);
        var canvas = new CanvasRenderer(fonts, sprites);
        var saveNotice = new SaveProblemNotice(fonts);
        var notifications = new NotifySendNotifications();
        AudioOutput.Current = audio;
        PlatformServices.Vibrator = new GamepadVibrator();
        PlatformServices.UrlOpener = new XdgUrlOpener();
        PlatformServices.Notifications = notifications;
        using var input = new InputMapper();
        Log.Write(input.ClicksFromRawEvents ? "mouse clicks come from the X server's raw button events" : "mouse clicks come from the window's button state");
        var screenshotSign = new ScreenshotSign();
        var screenshots = new ScreenshotWriter();
        var bench = options.Bench ? new FrameBench(options.Frames ?? 1) : null;
        var longLevel = options.BenchPieces is { } pieces ? new LongLevelBench(pieces) : null;
        using var designerRun = GameBridge.StartDesignerRun(options.ReportMetaPath, options.StartLevel, options.EditPath);
        var startupMemory = new StartupMemory();
        var exitCode = ExitCodes.Ok;
        window.FrameRateCap = options.Fps;
        // The game steps 60 times a second whatever the display does; what moves is drawn in between.
        var clock = new FixedStepClock();
        var stepInput = new StepInputQueue();
        var smoothing = new MotionSmoothing();
        var pacer = new FramePacer();
        var watch = new QuietWatch();

        // Loop.
        var frames = 0;
        var previousStart = Stopwatch.GetTimestamp();
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            bench?.Begin();
            var delta = frames == 0 ? 1f / Math.Max(1, Application.targetFrameRate) : (float)Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds;
            previousStart = start;
            var closing = GameWindow.CloseRequested || HostSignals.QuitRequested;
            HostSignals.LogQuit();
            if (HostSignals.TakeComeForward())
            {
                window.ComeForward();
            }
            window.Track(delta);
            var frame = input.Sample(delta);
            if (input.FullscreenToggleRequested)
            {
                window.ToggleFullscreen();
            }
            autoplay?.Apply();
            longLevel?.Apply();
            designerRun?.Apply();
            stepInput.Add(frame);
            if (!closing)
            {
                RunSteps(clock, stepInput, smoothing, delta, first: frames == 0);
            }
            notifications.Poll();
            frames++;
            var last = closing || Application.quitRequested || frames >= (options.Frames ?? int.MaxValue);
            bench?.End(FrameBench.Phase.Update);

            // Drawing is what a paused or minimised window leaves out; the steps above ran all the same.
            var touched = watch.Touched(frame) || input.ScreenshotRequested || input.FullscreenToggleRequested;
            var mode = pacer.ModeOf(Raylib.IsWindowMinimized(), Time.timeScale == 0f, touched, delta);
            var changed = watch.Changed(screenshotSign.Showing);
            var draw = pacer.ShouldDraw(mode, changed, delta) || last || frames == 1;
            if (pacer.EndedSpell is { } spell)
            {
                Log.Write($"window: {spell.Drawn} of {spell.Frames} frames drawn while {(spell.Mode == FramePacer.Mode.Minimised ? "minimised" : "quiet")}");
                pacer.TakeEndedSpell();
            }

            sprites.UploadOneReady();
            if (startupMemory.Pending)
            {
                // Start-up settles once every sprite painted ahead is on the driver's side; asked until then only.
                var settled = sprites.PaintedAheadUploaded;
                if (settled)
                {
                    fonts.LetGoOfGlyphImages();
                }
                startupMemory.GiveBackWhen(settled);
            }
            if (!draw)
            {
                bench?.NoteUndrawn();
                Rest(mode, start, window.FrameRateCap ?? Application.targetFrameRate);
                continue;
            }
            Raylib.BeginDrawing();
            smoothing.BeginDraw(clock.Alpha);
            scene.Draw();
            smoothing.EndDraw();
            bench?.End(FrameBench.Phase.Scene);
            bench?.CountMeshes(scene.MeshDraws, scene.MeshesInScene);
            canvas.Draw();
            saveNotice.Draw();
            bench?.End(FrameBench.Phase.Canvas);
            bench?.CountKinds(scene.SkyDraws, scene.WorldQuadDraws, canvas.Quads, scene.MeshTriangles);
            if (input.ScreenshotRequested)
            {
                screenshots.Begin(ScreenshotFiles.NewPath(AppDirectories.DataDirectory, DateTime.Now));
            }
            screenshots.Poll(screenshotSign);
            if (last && options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath))
            {
                Console.Error.WriteLine($"could not save the screenshot to {options.ScreenshotPath}");
                exitCode = ExitCodes.Failure;
            }
            // Over the frame, after any screenshot of it was taken.
            screenshotSign.Draw(fonts);
            screenshotSign.Advance(delta);
            // What is still batched goes to the driver here rather than inside EndDrawing, so that it counts as this frame's work.
            Rlgl.DrawRenderBatchActive();
            bench?.End(FrameBench.Phase.Submit);
            Raylib.EndDrawing();
            bench?.Record();
            if (last)
            {
                break;
            }
        }

        if (autoplay is WatchedReplay { Refused: true })
        {
            exitCode = ExitCodes.Failure;
        }

        // De-initialise.
        screenshots.Drain();
        window.Placement.Save(placementPath);
        EngineLoop.SendApplicationQuit();
        bench?.Print(Console.Out);
        AudioOutput.Current = new SilentOutput();
        return exitCode;
    }

    // The steps this frame's time holds, each with the input that came since the step before; the very first
    // frame runs one whatever its length, so that there is a scene to draw.
    private static void RunSteps(FixedStepClock clock, StepInputQueue stepInput, MotionSmoothing smoothing, float delta, bool first)
    {
        var steps = clock.Advance(delta);
        if (first && steps == 0)
        {
            steps = 1;
            clock.CountExtraStep();
        }
        for (var i = 0; i < steps; i++)
        {
            EngineLoop.Step(FixedStepClock.StepSeconds, stepInput.Take());
            var (camera, runner, platform) = GameBridge.MovingParts();
            smoothing.AfterStep(camera, runner, platform);
            if (Application.quitRequested)
            {
                break;
            }
        }
    }

    // A frame not drawn: the wait the frame rate would have made (a minimised window's is longer) and the
    // desktop's events, which showing a frame would have fetched. A signal cuts the wait short.
    private static void Rest(FramePacer.Mode mode, long frameStart, int frameRate)
    {
        var period = mode == FramePacer.Mode.Minimised ? FramePacer.MinimisedWakeSeconds : 1.0 / (frameRate > 0 ? frameRate : 60);
        var left = period - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0)
        {
            HostSignals.Wake.WaitOne(TimeSpan.FromSeconds(left));
        }
        Raylib.PollInputEvents();
    }

    // Reads the frame drawn so far (before it is shown) and writes it as a PNG.
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // A link planted at the name would be written through: whatever stands there goes first.
        SafeFile.TryRemove(path);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed class SilentOutput : IAudioOutput
    {
        public void PlayOneShot(AudioClip clip, float volume)
        {
        }
    }
}
