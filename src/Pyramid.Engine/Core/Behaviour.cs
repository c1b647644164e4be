using System.Collections;
using Pyramid.Engine.Physics;

namespace Pyramid.Engine.Core;

/// <summary>
/// A scripted component. The engine calls, in this order: <see cref="Awake"/> when its object is first
/// active (every object of a scene is awake before any starts), <see cref="OnEnable"/>, <see cref="Start"/>
/// before its first frame step, <see cref="Update"/> every frame, trigger handlers, <see cref="OnDisable"/>
/// and <see cref="OnDestroy"/>. Operations are found by name for bindings, delayed calls and the console.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal int LiveIndex = -1;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected override void OnEnabledChanged(bool value)
    {
        World.OnBehaviourEnabledChanged(this, value);
    }

    // Helpers that read like the game code of a mainstream engine.
    protected GameClock Time => World.Clock;

    protected GameObject? Find(string name) => World.Find(name);

    protected GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    protected GameObject[] FindGameObjectsWithTag(string tag) => World.FindGameObjectsWithTag(tag);

    protected void Destroy(GameObject? target)
    {
        if (target is not null)
        {
            World.Destroy(target);
        }
    }

    protected void DontDestroyOnLoad(GameObject target) => World.DontDestroyOnLoad(target);

    protected void Log(string text) => World.Log.Info(text);

    /// <summary>Calls the named operation of this behaviour after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string operation, float delaySeconds) => World.Scheduler.Schedule(this, operation, delaySeconds, 0f);

    /// <summary>Calls the named operation after <paramref name="firstDelaySeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public void InvokeRepeating(string operation, float firstDelaySeconds, float periodSeconds)
    {
        if (!(periodSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(periodSeconds), periodSeconds, "A repeated call needs a period greater than zero.");
        }

        World.Scheduler.Schedule(this, operation, firstDelaySeconds, periodSeconds);
    }

    public bool IsInvoking(string operation) => World.Scheduler.IsPending(this, operation);

    /// <summary>Runs a timed sequence: yield null for the next frame, a <see cref="WaitForSeconds"/> to wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);
}
