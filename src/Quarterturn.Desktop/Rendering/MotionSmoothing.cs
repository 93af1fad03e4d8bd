using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// Draws what moves through the level (the camera, the runner, the flying platform) between the places the
/// last two steps left it, so that motion is smooth at any display rate while the game steps 60 times a
/// second. For the draw each one is put at its in-between place in the world, and afterwards its own local
/// values are put back exactly as the step left them: the game never sees the drawn place.
/// </summary>
internal sealed class MotionSmoothing
{
    /// <summary>A move longer than this in one step is a jump (a runner put back at the start), drawn where it landed.</summary>
    public const float JumpDistance = 5f;

    private const int Slots = 3;
    private readonly Tracked[] tracked = new Tracked[Slots];

    /// <summary>Called after every step with what moves now (null for a slot with nothing in it).</summary>
    public void AfterStep(Transform? camera, Transform? runner, Transform? platform)
    {
        // The platform first: the runner rides on it, and a runner whose parent was already put in between
        // is drawn with it rather than put in between once more.
        tracked[0].Observe(platform);
        tracked[1].Observe(runner);
        tracked[2].Observe(camera);
    }

    /// <summary>Puts everything tracked at <paramref name="alpha"/> of the way from the step before the last to the last.</summary>
    public void BeginDraw(float alpha)
    {
        var a = Math.Clamp(alpha, 0f, 1f);
        for (var i = 0; i < Slots; i++)
        {
            tracked[i].Place(a);
        }
    }

    /// <summary>Gives back the places the last step left, to the bit.</summary>
    public void EndDraw()
    {
        for (var i = Slots - 1; i >= 0; i--)
        {
            tracked[i].Restore();
        }
    }

    private struct Tracked
    {
        private Transform? transform;
        private Vector3 previousPosition;
        private Quaternion previousRotation;
        private Vector3 position;
        private Quaternion rotation;
        private bool placed;
        private Vector3 savedLocalPosition;
        private Quaternion savedLocalRotation;

        public void Observe(Transform? now)
        {
            if (now is null || now.IsDestroyed)
            {
                transform = null;
                return;
            }
            var at = now.position;
            var turned = now.rotation;
            if (!ReferenceEquals(now, transform) || Vector3.DistanceSquared(at, position) > JumpDistance * JumpDistance)
            {
                previousPosition = at;
                previousRotation = turned;
            }
            else
            {
                previousPosition = position;
                previousRotation = rotation;
            }
            transform = now;
            position = at;
            rotation = turned;
        }

        public void Place(float alpha)
        {
            placed = false;
            var t = transform;
            if (t is null || t.IsDestroyed || alpha >= 1f || (previousPosition == position && previousRotation == rotation))
            {
                return;
            }
            // The step may have run more since it was observed (a frame with no step): only a transform still
            // where it was observed is moved.
            if (t.position != position || t.rotation != rotation)
            {
                return;
            }
            savedLocalPosition = t.localPosition;
            savedLocalRotation = t.localRotation;
            t.position = Vector3.Lerp(previousPosition, position, alpha);
            t.rotation = Quaternion.Slerp(previousRotation, rotation, alpha);
            placed = true;
        }

        public void Restore()
        {
            if (!placed || transform is null)
            {
                return;
            }
            placed = false;
            transform.localPosition = savedLocalPosition;
            transform.localRotation = savedLocalRotation;
        }
    }
}
