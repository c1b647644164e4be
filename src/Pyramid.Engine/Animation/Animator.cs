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
    private readonly Dictionary<AnimTrack, Transform?> targets = new(ReferenceEqualityComparer.Instance);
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
        if (!current.loop && stateTime >= duration && current.next.Length > 0)
        {
            Enter(FindState(current.next), 0f);
        }
    }

    private void EvaluateTransitions()
    {
        foreach (var t in transitions)
        {
            if (t.from != "*" && (current is null || current.name != t.from))
            {
                continue;
            }

            if (t.trigger.Length > 0)
            {
                if (triggers.Remove(t.trigger))
                {
                    Enter(FindState(t.to), 0f);
                    return;
                }

                continue;
            }

            if (t.parameter.Length > 0 && (current is null || current.name != t.to))
            {
                var value = GetFloat(t.parameter);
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
        foreach (var s in states)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }

    private void Sample(AnimState state, float time)
    {
        foreach (var track in state.tracks)
        {
            if (track.keys.Count == 0)
            {
                continue;
            }

            if (!targets.TryGetValue(track, out var target))
            {
                target = Resolve(track.path);
                targets[track] = target;
            }

            if (target is null)
            {
                continue;
            }

            var value = Evaluate(track.keys, time);
            switch (track.property)
            {
                case AnimProperty.Position:
                    target.LocalPosition = value;
                    break;
                case AnimProperty.Rotation:
                    target.LocalEulerAngles = value;
                    break;
                case AnimProperty.Scale:
                    target.LocalScale = value;
                    break;
                case AnimProperty.Active:
                    target.GameObject.SetActive(value.X > 0.5f);
                    break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0)
        {
            return t;
        }

        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
        }

        if (t is null && LogWarnings)
        {
            World.Log.Warning($"Animator on {GameObject.Path} finds no child '{path}'.");
        }

        return t;
    }

    private static Vector3 Evaluate(List<float[]> keys, float time)
    {
        if (time <= keys[0][0])
        {
            return Value(keys[0]);
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time < b[0])
            {
                var a = keys[i - 1];
                var span = b[0] - a[0];
                var t = span > 0f ? (time - a[0]) / span : 1f;
                return Vector3.Lerp(Value(a), Value(b), t);
            }
        }

        // Past the last key: exactly its value, so a pillar turned to 90 reads back 90.
        return Value(keys[^1]);
    }

    private static Vector3 Value(float[] key) =>
        key.Length >= 4 ? new Vector3(key[1], key[2], key[3]) : new Vector3(key.Length > 1 ? key[1] : 0f, 0f, 0f);
}
