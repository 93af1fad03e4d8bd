/*
 * Checks the path a value takes between the start and end of punch, jump and rotate tweens, not
 * just where it lands. Each test gets a transform from Fresh, which resets the engine, starts a
 * tween and steps frames by hand through Seconds or Frames. Frame lengths are exact in binary, so
 * checks fall right on segment ends and on the end of the tween. Rotations are compared through
 * AssertSameRotation, because different quaternions and angles can describe the same turn.
 */
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using static Quarterturn.Engine.Tests.Tweening.TweenStage;

namespace Quarterturn.Engine.Tests.Tweening;

public sealed class ShapeTests
{
    /// <summary>
    /// The expected swing is -2/3 of the punch times the elasticity, with 2 counting as 1: 0.5
    /// gives -1/3, 2 gives -2/3, and 0 gives no swing back at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f / 3f)]
    [InlineData(2f, -2f / 3f)]
    [InlineData(0f, 0f)]
    public void Punch_peaks_swings_back_by_the_elasticity_and_returns_to_its_start(float elasticity, float swing)
    {
        var subject = Fresh();
        var punch = new Vector3(0.3f, 0.3f, 0f);
        // Vibrato 4 over 0.75 s: three segments of 0.125, 0.25 and 0.375 s.
        var tween = subject.DOPunchScale(punch, 0.75f, 4, elasticity).SetEase(Ease.InBack);

        // The three waits end at 0.125, 0.375 and 0.75 s, which are 2, 6 and 12 frames, each at
        // the end of a segment.
        Seconds(0.125f);
        AssertNear(Vector3.One + punch, subject.localScale);
        Seconds(0.25f);
        AssertNear(Vector3.One + punch * swing, subject.localScale);
        Seconds(0.375f);
        // The last comparison is exact where the earlier ones allow rounding: a punch must leave
        // no drift behind, or repeated punches would slowly change the scale.
        Assert.Equal(Vector3.One, subject.localScale);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Punch_rotation_drives_the_local_angles_and_comes_back()
    {
        var subject = Fresh();
        subject.localEulerAngles = new Vector3(0f, 45f, 0f);
        var start = subject.localRotation;
        subject.DOPunchRotation(new Vector3(0f, 0f, 30f), 0.5f, 6, 1f);

        Seconds(0.0625f);
        Assert.NotEqual(0f, subject.localEulerAngles.Z);
        // Together with the first frame this makes 0.5625 s, one frame past the end of the 0.5 s
        // punch.
        Seconds(0.5f);

        AssertSameRotation(start, subject.localRotation);
    }

    [Fact]
    public void Punch_of_length_zero_is_refused_without_throwing()
    {
        var subject = Fresh();
        // The refused call still returns a tween object, already inactive, so callers can chain on
        // it or query it without a null check.
        var tween = subject.DOPunchScale(Vector3.One, 0f);
        Frames(2);

        Assert.False(tween.IsActive());
        Assert.Equal(Vector3.One, subject.localScale);
        Assert.True(Log.Contains("Tween refused: a punch needs a duration above 0"));
    }

    /// <summary>
    /// Zero jumps is treated as one hop.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Jump_hops_and_lands_exactly_on_its_end(int jumps, int hops)
    {
        var subject = Fresh();
        var end = new Vector3(4f, 1f, 0f);
        var jump = subject.DOLocalJump(end, 2f, jumps, 1f);
        var maxY = 0f;
        var lastX = 0f;
        var lastY = 0f;
        var rising = true;
        var peaks = 0;
        // 64 frames of 1/64 s add up to exactly the 1 s the jump lasts, so the last pass sees the
        // landing.
        for (var i = 0; i < 64; i++)
        {
            Frames(1, 1f / 64f);
            var p = subject.localPosition;
            Assert.True(p.X >= lastX);
            // A peak is counted at the first drop after a rise. Further falling frames find rising
            // already false, so each hop counts once.
            if (rising && p.Y < lastY)
            {
                peaks++;
            }
            rising = p.Y >= lastY;
            maxY = MathF.Max(maxY, p.Y);
            (lastX, lastY) = (p.X, p.Y);
        }

        Assert.Equal(end, subject.localPosition);
        Assert.Equal(hops, peaks);
        // The bounds are the jump height of 2 alone, and that height plus the 1 by which the end
        // lies above the start.
        Assert.InRange(maxY, 2f, 3f);
        Assert.Same(subject, jump.target);
    }

    [Fact]
    public void Jump_inside_a_sequence_runs_with_a_joined_tween()
    {
        var gem = Fresh("gem");
        var landed = false;
        Tweens.Sequence()
            .Append(gem.DOLocalJump(new Vector3(0f, 5f, 0f), 1f, 1, 0.25f))
            .Join(gem.DOScale(0.5f, 0.25f).OnComplete(() => landed = true));

        Seconds(0.25f);

        Assert.True(landed);
        Assert.Equal(new Vector3(0f, 5f, 0f), gem.localPosition);
        Assert.Equal(new Vector3(0.5f), gem.localScale);
    }

    /// <summary>
    /// Fast takes the short way: 350 to 10 degrees is 20, and half of that is 360, no rotation.
    /// FastBeyond360 keeps full turns, so a quarter of 720 is 180. The tilted rows tell world axes
    /// from the parent's.
    /// </summary>
    public static TheoryData<RotateMode, Vector3, Vector3, float, bool> Rotations => new()
    {
        // mode, start angles, tween angles, fraction of the time, with a tilted parent
        { RotateMode.Fast, new Vector3(0f, 350f, 0f), new Vector3(0f, 10f, 0f), 0.5f, false },
        { RotateMode.FastBeyond360, new Vector3(0f, 0f, 0f), new Vector3(0f, 720f, 0f), 0.25f, false },
        { RotateMode.LocalAxisAdd, new Vector3(0f, 0f, 90f), new Vector3(0f, 90f, 0f), 1f, false },
        { RotateMode.WorldAxisAdd, new Vector3(0f, 0f, 90f), new Vector3(0f, 90f, 0f), 1f, false },
        { RotateMode.WorldAxisAdd, new Vector3(0f, 0f, 90f), new Vector3(0f, 90f, 0f), 1f, true },
        { RotateMode.LocalAxisAdd, new Vector3(30f, 0f, 0f), new Vector3(0f, 90f, 0f), 1f, true },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Local_rotation_follows_its_rotate_mode(RotateMode mode, Vector3 start, Vector3 angles, float fraction, bool tiltedParent)
    {
        var subject = Fresh();
        if (tiltedParent)
        {
            var parent = new GameObject("parent").transform;
            parent.localEulerAngles = new Vector3(0f, 0f, 45f);
            // The parent is attached before the start angles are set, so startWorld below includes
            // its 45 degree tilt.
            subject.SetParent(parent, false);
        }
        subject.localEulerAngles = start;
        var startLocal = subject.localRotation;
        var startWorld = subject.rotation;
        subject.DOLocalRotate(angles, 1f, mode).SetEase(Ease.Linear);

        Seconds(fraction);

        // The order of the product picks the axes: the added turn on the right is about the
        // object's own axes, on the left about the world's. The two fixed results hold because
        // their rows have no tilted parent.
        var expectedWorld = mode switch
        {
            RotateMode.Fast => Quaternion.Identity,
            RotateMode.FastBeyond360 => EulerAngles.ToQuaternion(0f, 180f, 0f),
            RotateMode.LocalAxisAdd => startWorld * EulerAngles.ToQuaternion(angles),
            _ => EulerAngles.ToQuaternion(angles) * startWorld,
        };
        AssertSameRotation(expectedWorld, subject.rotation);
        // Guards against passing with a tween that never moved.
        Assert.NotEqual(startLocal, subject.localRotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the absolute dot product of the
    /// normalized pair is 1 for equal rotations.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))), 4);
}
