using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Animation;

/// <summary>
/// A procedural clip: a name, a length and a function that poses the animated object at a time in
/// seconds. Looping clips wrap their time; the others hold their last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<Transform, float> sample;

    /// <summary>
    /// A clip called <paramref name="name"/> of <paramref name="length"/> seconds that poses a model by calling
    /// <paramref name="sample"/> with its root and the time.
    /// </summary>
    public AnimationClip(string name, float length, bool loop, Action<Transform, float> sample)
    {
        this.name = name;
        this.length = MathF.Max(0.0001f, length);
        this.loop = loop;
        this.sample = sample;
    }

    /// <summary>The name the clip is played by.</summary>
    public string name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float length { get; }

    /// <summary>Whether the clip starts over at its end instead of holding its last pose.</summary>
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

    /// <summary>The clip this state plays.</summary>
    public AnimationClip clip { get; }

    /// <summary>The clip's name.</summary>
    public string name => clip.name;

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.length;

    /// <summary>How fast the clip plays; 1 is its own pace.</summary>
    public float speed = 1f;

    /// <summary>Seconds played since the clip was started.</summary>
    public float time;

    /// <summary>
    /// The played time as a fraction of the clip's length (above 1 for a looping clip in a later pass).
    /// </summary>
    public float normalizedTime
    {
        get => time / clip.length;
        set => time = value * clip.length;
    }
}
