using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Tweening;

/// <summary>Where a refused tween request is reported: a line in the diagnostic log, never an exception in play.</summary>
internal static class TweenLog
{
    internal static void Refused(string reason) => Log.Write("Tween refused: " + reason);
}
