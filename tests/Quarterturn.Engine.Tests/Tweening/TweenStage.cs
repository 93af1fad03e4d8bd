using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Tweening;

/// <summary>A fresh engine and frames of an exact binary length, so tween times land on frame boundaries.</summary>
internal static class TweenStage
{
    /// <summary>1/16 s: exact in binary, under the frame loop's 0.1 s cap.</summary>
    public const float Dt = 0.0625f;

    public static Transform Fresh(string name = "subject")
    {
        EngineLoop.Reset();
        return new GameObject(name).transform;
    }

    public static void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Step(dt, new InputFrame());
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> (a multiple of <see cref="Dt"/>) have passed.</summary>
    public static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));
}
