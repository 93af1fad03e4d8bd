using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Animation;

/// <summary>
/// A procedural clip: a name, a length and a function that poses the animated object at a time in
/// seconds. Looping clips wrap their time; the others hold their last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<Transform, float> sample;

    public AnimationClip(string name, float length, bool loop, Action<Transform, float> sample)
    {
        this.name = name;
        this.length = MathF.Max(0.0001f, length);
        this.loop = loop;
        this.sample = sample;
    }

    public string name { get; }

    public float length { get; }

    public bool loop { get; }

    /// <summary>Poses <paramref name="root"/> at <paramref name="time"/> seconds into the clip.</summary>
    public void SampleAnimation(Transform root, float time)
    {
        var t = loop ? time % length : MathF.Min(time, length);
        sample(root, t);
    }
}

/// <summary>The playback state of one clip: its time and speed.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip)
    {
        this.clip = clip;
    }

    public AnimationClip clip { get; }

    public string name => clip.name;

    public float length => clip.length;

    public float speed = 1f;

    public float time;

    public float normalizedTime
    {
        get => time / clip.length;
        set => time = value * clip.length;
    }
}
