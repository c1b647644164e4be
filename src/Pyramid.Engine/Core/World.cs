using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Core;

/// <summary>
/// The running engine: the loaded scene and the objects kept across loads, the clock, the frame loop,
/// delayed calls, timed sequences, physics and the log. A host (headless or the window) calls
/// <see cref="Step"/> at a fixed rate.
/// </summary>
// One class in partial files, one per job: this file holds the state and the service lookup; finding,
// life cycle, the frame loop and calls into game code sit beside it. They are partials rather than
// separate classes because every job reads the same live lists (behaviours, pending starts, pending
// destruction), and splitting them into classes would mean handing those around, for no gain to
// anyone calling the world.
public sealed partial class World
{
    private readonly List<GameObject> persistentRoots = [];
    private readonly List<Behaviour> live = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> startBatch = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<Component> removedScratch = [];
    private readonly List<GameObject> findScratch = [];
    private readonly Dictionary<Type, object> services = [];

    public World(Log? log = null, int? randomSeed = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(randomSeed);
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        ActiveScene = new Scene("");
    }

    public Log Log { get; }

    public GameClock Clock { get; } = new();

    public GameRandom Random { get; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    public PhysicsWorld Physics { get; }

    public AudioMixer Audio { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>This frame's player input, as actions.</summary>
    public Input.InputState Input { get; } = new();

    public Scene ActiveScene { get; internal set; }

    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Fixed step of the frame loop, seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Raised after each frame step, before drawing; hosts hook input and the HUD here.</summary>
    public event Action<World>? FrameStepped;

    public void AddService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Every behaviour that takes part in the frame loop, for diagnostics and benchmarks.</summary>
    public int LiveBehaviourCount => live.Count;

    internal void ForEachAnimator(Action<Animator> action)
    {
        foreach (var b in live)
        {
            if (b is Animator a)
            {
                action(a);
            }
        }
    }
}
