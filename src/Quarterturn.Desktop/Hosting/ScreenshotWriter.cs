using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Raylib_cs;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// F12's screenshots: the frame is read on the game's thread (a quick copy from the driver) and written as a
/// PNG on a worker, so the game does not stand still while the picture is packed. The sign goes up when the
/// file is written.
/// </summary>
internal sealed class ScreenshotWriter
{
    private Task<bool>? writing;
    private string path = "";

    /// <summary>Takes the frame drawn so far and starts writing it to <paramref name="target"/>; one at a time (a press while one is written waits for it).</summary>
    public void Begin(string target)
    {
        Finish(null, wait: true);
        Rlgl.DrawRenderBatchActive();
        // A link planted at the name would be written through: whatever stands there goes first.
        SafeFile.TryRemove(target);
        var image = Raylib.LoadImageFromScreen();
        path = target;
        writing = Task.Run(() =>
        {
            try
            {
                return (bool)Raylib.ExportImage(image, target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                return false;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>Once a frame: when the file is written, says so in the log and on <paramref name="sign"/>.</summary>
    public void Poll(ScreenshotSign sign)
    {
        if (writing is { IsCompleted: true })
        {
            Finish(sign);
        }
    }

    /// <summary>Waits for a screenshot still being written (the game is closing).</summary>
    public void Drain() => Finish(null, wait: true);

    private void Finish(ScreenshotSign? sign, bool wait = false)
    {
        if (writing is null || (!writing.IsCompleted && !(wait && writing.Wait(TimeSpan.FromSeconds(10)))))
        {
            return;
        }
        var saved = writing.IsCompletedSuccessfully && writing.Result;
        writing = null;
        Log.Write(saved ? "screenshot saved to " + path : "could not save a screenshot to " + path);
        sign?.Show(path, saved);
    }
}
