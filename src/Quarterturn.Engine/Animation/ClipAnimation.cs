using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Animation;

/// <summary>Plays one named clip at a time on its object, each frame.</summary>
public sealed class ClipAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private AnimationState? playing;
    // The pose last set: while game time stands still (a paused level) the same pose is not set again, so the
    // model's transforms stay untouched and a still window sees nothing move.
    private AnimationState? posed;
    private float posedTime;

    /// <summary>Makes <paramref name="clip"/> playable by its name.</summary>
    public void AddClip(AnimationClip clip) => states[clip.name] = new AnimationState(clip);

    /// <summary>The state of the named clip (its speed can be set through it).</summary>
    public AnimationState this[string clipName] => states[clipName];

    /// <summary>True while a clip plays: a looping one until stopped, another until it has reached its end.</summary>
    public bool isPlaying => playing is not null && (playing.clip.loop || playing.time < playing.clip.length);

    /// <summary>The name of the clip last played, or null.</summary>
    public string? CurrentClip => playing?.name;

    /// <summary>True while the clip called <paramref name="clipName"/> is the one playing.</summary>
    public bool IsPlaying(string clipName) => playing is not null && playing.name == clipName && isPlaying;

    /// <summary>Plays the named clip from its start; returns false when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        if (!states.TryGetValue(clipName, out var state))
        {
            return false;
        }
        playing = state;
        state.time = 0f;
        posed = state;
        posedTime = 0f;
        state.clip.SampleAnimation(transform, 0f);
        return true;
    }

    /// <summary>Stops playing, leaving the model in its last pose.</summary>
    public void Stop() => playing = null;

    /// <summary>Advances the playing clip and poses the model.</summary>
    protected override void Update()
    {
        if (playing is null)
        {
            return;
        }
        playing.time += Time.deltaTime * playing.speed;
        if (posed == playing && posedTime == playing.time)
        {
            return;
        }
        posed = playing;
        posedTime = playing.time;
        playing.clip.SampleAnimation(transform, playing.time);
    }
}
