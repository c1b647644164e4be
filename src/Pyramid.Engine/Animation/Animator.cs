/*
 * Runs one current state at a time and writes its tracks at the current time through a
 * TrackSampler. Update first checks the transitions, then advances and wraps or clamps the time,
 * samples the clip, and finally follows the state's next link. State changes go through Enter,
 * which sets the current state and its time and samples at once, so the new pose does not wait for
 * the next Update. Triggers and floats are kept by name between calls, whether or not a transition
 * uses them.
 */
using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Animation;

/// <summary>
/// A state-machine animation controller. When switched on it runs <see cref="defaultState"/> from its
/// start; <see cref="Play"/> jumps to a state; triggers and float parameters drive transitions.
/// A clip that does not loop ends exactly on its last key.
/// </summary>
public sealed partial class Animator : Behaviour
{
    public string defaultState = "";

    public List<AnimState> states = [];

    public List<AnimTransition> transitions = [];

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private TrackSampler? tracks;
    private AnimState? current;
    private float stateTime;
    private float speed = 1f;

    /// <summary>Playback speed, multiplied with the state's own.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>The name of the current state of the first layer; empty before any state ran.</summary>
    public string CurrentStateName => current?.name ?? "";

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => stateTime;

    public bool IsFinished => current is not null && !current.loop && stateTime >= current.Duration;

    public bool HasState(string name) => FindState(name) is not null;

    public bool IsInState(string name) => current is not null && current.name == name;

    protected internal override void OnEnable()
    {
        // Keeps the state and its time; the first enable still falls through to the default state,
        // since nothing is current yet.
        if (KeepAnimatorControllerStateOnDisable && current is not null)
        {
            return;
        }

        if (defaultState.Length > 0)
        {
            Enter(FindState(defaultState), 0f);
        }
    }

    /// <summary>Jumps to the named state at a point of its clip (0 start, 1 end).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = FindState(stateName);
        if (state is null)
        {
            if (LogWarnings)
            {
                World.Log.Warning($"Animator on {GameObject.Path} has no state '{stateName}'.");
            }

            return;
        }

        Enter(state, normalizedTime * state.Duration);
    }

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        // An active controller reacts within this call; otherwise the trigger stays set until
        // transitions are next evaluated.
        if (Enabled && GameObject.ActiveInHierarchy)
        {
            EvaluateTransitions();
        }
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    protected internal override void Update()
    {
        EvaluateTransitions();
        if (current is null)
        {
            return;
        }

        var duration = current.Duration;
        // With a 2 second clip at 1.9 and a step of 0.2, a looping state wraps to about 0.1 and
        // any other stops at 2.
        stateTime += Time.DeltaTime * speed * current.speed;
        if (current.loop && duration > 0f)
        {
            stateTime %= duration;
        }
        else if (stateTime >= duration)
        {
            stateTime = duration;
        }

        Sample(current, stateTime);
        // Runs after sampling, so the last key is applied before the next state starts from 0;
        // time left over from the step is not carried across.
        if (!current.loop && stateTime >= duration && current.next.Length > 0)
        {
            Enter(FindState(current.next), 0f);
        }
    }

    private void EvaluateTransitions()
    {
        // List order is priority: the first transition that fires ends the search, and triggers it
        // did not use stay set.
        foreach (var t in transitions)
        {
            if (t.from != "*" && (current is null || current.name != t.from))
            {
                continue;
            }

            if (t.trigger.Length > 0)
            {
                // Removing the trigger consumes it, so one SetTrigger fires one transition. A
                // transition that names a trigger never looks at its parameter.
                if (triggers.Remove(t.trigger))
                {
                    Enter(FindState(t.to), 0f);
                    return;
                }

                continue;
            }

            // Skipped when the target is already current; otherwise a value held at 0.8 over a
            // threshold of 0.5 would restart the state on every Update.
            if (t.parameter.Length > 0 && (current is null || current.name != t.to))
            {
                var value = GetFloat(t.parameter);
                // Both comparisons are strict, so a value equal to the threshold does not fire. A
                // float never set reads as 0 and can satisfy a below transition.
                if (t.below ? value < t.threshold : value > t.threshold)
                {
                    Enter(FindState(t.to), 0f);
                    return;
                }
            }
        }
    }

    private void Enter(AnimState? state, float time)
    {
        // An unknown state name leaves the current state running, without a warning from here.
        if (state is null)
        {
            return;
        }

        current = state;
        stateTime = MathF.Min(time, state.Duration);
        Sample(state, stateTime);
    }

    private AnimState? FindState(string name)
    {
        // Names match exactly, including case, and the first of any duplicates wins.
        foreach (var s in states)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Created on first use; the callback reads LogWarnings when invoked, so later changes to it
    /// still count.
    /// </summary>
    private TrackSampler Tracks => tracks ??= new TrackSampler(this, () => LogWarnings);

    private void Sample(AnimState state, float time) => Tracks.Apply(state.tracks, time);
}
