/*
 * Checks the order of life-cycle hooks, destruction at the end of a frame, delayed calls and the
 * handling of exceptions. Recorder adds a line to one static list from each hook, and the tests
 * compare that list after loading a scene and moving time on. Because the list outlives a test,
 * the tests that read it clear it before they load their scene.
 */
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Events = [];

    /// <summary>
    /// Filled from the scene text under this same name, so renaming it would break the scenes
    /// below.
    /// </summary>
    public string label = "";

    protected internal override void Awake() => Events.Add($"awake {label}");

    protected internal override void OnEnable() => Events.Add($"enable {label}");

    protected internal override void Start() => Events.Add($"start {label}");

    protected internal override void OnDisable() => Events.Add($"disable {label}");

    protected internal override void OnDestroy() => Events.Add($"destroy {label}");

    public void Later() => Events.Add($"later {label} at {World.Clock.Time:0.00}");

    public void Fail() => throw new InvalidOperationException("boom");
}

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which keeps them from writing
/// to the static list at the same time.
/// </summary>
[Collection("Recorder")]
public sealed class LifeCycleTests
{
    [Fact]
    public void Every_object_awakes_before_any_starts_and_inactive_ones_wait_for_activation()
    {
        Recorder.Events.Clear();
        var host = TestWorld.Load("""
            object A { Recorder { label: a } }
            object B { active: false; Recorder { label: b } }
            object C { object D { Recorder { label: d } } }
            """);

        // Awake and enable run together object by object, and the starts follow only after the
        // last object is awake. B is inactive and leaves no line.
        Assert.Equal(["awake a", "enable a", "awake d", "enable d", "start a", "start d"], Recorder.Events);

        Recorder.Events.Clear();
        host.Get("B").SetActive(true);
        host.Step();
        Assert.Equal(["awake b", "enable b", "start b"], Recorder.Events);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_drops_delayed_calls()
    {
        Recorder.Events.Clear();
        var host = TestWorld.Load("object A { Recorder { label: a } }");
        var a = host.Get("A");
        var recorder = a.GetComponent<Recorder>()!;
        recorder.Invoke("Later", 0.5f);
        host.World.Destroy(a);
        // Destroy only books the removal, so the object still counts as alive until the step has
        // run.
        Assert.False(a.IsDestroyed);
        host.Step();
        Assert.True(a.IsDestroyed);
        // Goes past the 0.5 s at which Later was due, so a call that had survived would show up.
        host.Advance(1f);
        Assert.DoesNotContain(Recorder.Events, e => e.StartsWith("later", StringComparison.Ordinal));
        Assert.Contains("destroy a", Recorder.Events);
        Assert.Null(host.World.Find("A"));
    }

    [Fact]
    public void Delayed_and_repeated_calls_run_by_name_on_game_time()
    {
        Recorder.Events.Clear();
        var host = TestWorld.Load("object A { Recorder { label: a } }");
        var recorder = host.Get("A").GetComponent<Recorder>()!;
        recorder.Invoke("Later", 2f);
        host.Advance(1.9f);
        Assert.DoesNotContain(Recorder.Events, e => e.StartsWith("later", StringComparison.Ordinal));
        // The total is now 2.1 s, just past the 2 s delay, where 1.9 s was just short of it.
        host.Advance(0.2f);
        Assert.Single(Recorder.Events, e => e.StartsWith("later", StringComparison.Ordinal));

        Recorder.Events.Clear();
        recorder.InvokeRepeating("Later", 0f, 1f);
        host.Advance(3.05f);
        // With no first delay and a 1 s interval the calls fall at about 0, 1, 2 and 3 s, which
        // makes four; the extra 0.05 s leaves room for frame rounding.
        Assert.Equal(4, Recorder.Events.Count(e => e.StartsWith("later", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_in_a_behaviour_is_logged_with_object_component_and_operation_and_the_loop_goes_on()
    {
        var host = TestWorld.Load("object A { Recorder { label: a } }");
        var recorder = host.Get("A").GetComponent<Recorder>()!;
        recorder.Invoke("Fail", 0f);
        host.Step();
        // The call fails in the step before; this one shows that the loop can still run
        // afterwards.
        host.Step();
        Assert.Contains(host.World.Log.Last(10), l => l.Contains("A / Recorder / Fail", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }
}
