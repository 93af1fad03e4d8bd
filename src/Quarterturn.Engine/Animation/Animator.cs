using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Animation;

/// <summary>
/// Named states, each playing a clip, with trigger transitions between them. While disabled it poses
/// nothing and keeps its state.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private AnimationState? current;
    // The pose last set: while game time stands still (a paused level) the same pose is not set again, so the
    // model's transforms stay untouched and a still window sees nothing move.
    private AnimationState? posed;
    private float posedTime;

    /// <summary>Playback speed of every state.</summary>
    public float speed = 1f;

    /// <summary>Makes <paramref name="clip"/> playable as the state <paramref name="stateName"/>.</summary>
    public void AddState(string stateName, AnimationClip clip) => states[stateName] = new AnimationState(clip);

    /// <summary>A trigger that moves to <paramref name="stateName"/> from any state.</summary>
    public void AddTrigger(string triggerName, string stateName) => triggers[triggerName] = stateName;

    /// <summary>The name of the state playing, or null before the first is played.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Whether a state called <paramref name="stateName"/> has been added.</summary>
    public bool HasState(string stateName) => states.ContainsKey(stateName);

    /// <summary>Plays the named state from its start.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var state))
        {
            throw new ArgumentException($"no animator state \"{stateName}\"", nameof(stateName));
        }
        current = state;
        posed = null;
        CurrentState = stateName;
        state.time = 0f;
    }

    /// <summary>
    /// Plays the state the trigger leads to, unless that state is already playing; an unknown trigger does nothing.
    /// </summary>
    public void SetTrigger(string triggerName)
    {
        if (triggers.TryGetValue(triggerName, out var stateName) && stateName != CurrentState)
        {
            Play(stateName);
        }
    }

    /// <summary>Sets a named switch of the animator.</summary>
    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    /// <summary>The named switch; false when it has never been set.</summary>
    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var value) && value;

    /// <summary>Advances the playing state and poses the model.</summary>
    protected override void Update()
    {
        if (current is null)
        {
            return;
        }
        current.time += Time.deltaTime * speed * current.speed;
        if (posed == current && posedTime == current.time)
        {
            return;
        }
        posed = current;
        posedTime = current.time;
        current.clip.SampleAnimation(transform, current.time);
    }
}
