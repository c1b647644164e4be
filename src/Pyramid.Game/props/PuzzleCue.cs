using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Props;

/// <summary>
/// Scene content that answers what the level's logic did: it watches the scene (a door's controller
/// switched on, an object shown or taken away, a volume switched off, a reset the logic scheduled after
/// a wrong choice) and, when every condition it names holds, shows and hides objects and plays a sound.
/// A state cue (a solved step's hint goes, the next one comes) also answers a state the restore set up;
/// a sign cue (<see cref="onlyOnChange"/>) answers only what happens in play, and shows its objects
/// for <see cref="showSeconds"/>.
/// </summary>
public sealed class PuzzleCue : Behaviour
{
    /// <summary>Holds while this controller is switched on and its object active (a door opened by the solve).</summary>
    public Animator? whenAnimatorOn;

    /// <summary>Holds while this controller is still switched off (a door not yet opened).</summary>
    public Animator? whenAnimatorOff;

    /// <summary>Holds while every one of these objects is active in hierarchy.</summary>
    public List<GameObject> whenActive = [];

    /// <summary>Holds while every one of these objects is switched off itself (hiding a parent does not count).</summary>
    public List<GameObject> whenInactive = [];

    /// <summary>Holds while this volume is switched off (a stone door that counted).</summary>
    public BoxCollider? whenColliderOff;

    /// <summary>With <see cref="whenPending"/>: holds on the frame a new delayed call of that name is scheduled on this object's behaviours.</summary>
    public GameObject? whenPendingOn;

    public string whenPending = "";

    /// <summary>Only a change seen in play fires; a state found on the first frame does not.</summary>
    public bool onlyOnChange;

    /// <summary>Fires again each time the conditions hold anew; otherwise once per visit.</summary>
    public bool repeat;

    public List<GameObject> activate = [];

    public List<GameObject> deactivate = [];

    public AudioClip? sound;

    /// <summary>When above zero, what the cue showed goes again after this many seconds.</summary>
    public float showSeconds;

    private readonly List<Behaviour> watched = [];
    private bool checkedOnce;
    private bool held;
    private bool fired;
    private int pendingSeen;
    private float hideAt = float.PositiveInfinity;
    private AudioSource? audio;

    /// <summary>How many times the cue fired this visit, for tests and the console.</summary>
    public int FireCount { get; private set; }

    protected override void Start()
    {
        if (whenPendingOn is not null)
        {
            foreach (var c in whenPendingOn.Components)
            {
                if (c is Behaviour b)
                {
                    watched.Add(b);
                }
            }
        }
    }

    protected override void Update()
    {
        if (Time.Time >= hideAt)
        {
            hideAt = float.PositiveInfinity;
            SetAll(activate, false);
        }

        var holds = Holds();
        var first = !checkedOnce;
        checkedOnce = true;
        var rising = holds && !held;
        held = holds;
        if (!rising || (fired && !repeat) || (first && onlyOnChange))
        {
            return;
        }

        fired = true;
        FireCount++;
        SetAll(deactivate, false);
        SetAll(activate, true);
        if (!first && sound is not null)
        {
            audio ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            audio.PlayOneShot(sound);
        }

        if (showSeconds > 0f)
        {
            hideAt = Time.Time + showSeconds;
        }
    }

    private bool Holds()
    {
        var any = false;

        // Counted first, every frame, so a call scheduled while another condition fails is not taken for new later.
        if (whenPending.Length > 0)
        {
            any = true;
            var pending = CountPending();
            var scheduled = pending > pendingSeen;
            pendingSeen = pending;
            if (!scheduled)
            {
                return false;
            }
        }

        if (whenAnimatorOn is not null)
        {
            any = true;
            if (!whenAnimatorOn.Enabled || !whenAnimatorOn.GameObject.ActiveInHierarchy)
            {
                return false;
            }
        }

        if (whenAnimatorOff is not null)
        {
            any = true;
            if (whenAnimatorOff.Enabled && whenAnimatorOff.GameObject.ActiveInHierarchy)
            {
                return false;
            }
        }

        for (var i = 0; i < whenActive.Count; i++)
        {
            any = true;
            if (!whenActive[i].ActiveInHierarchy)
            {
                return false;
            }
        }

        for (var i = 0; i < whenInactive.Count; i++)
        {
            any = true;
            if (whenInactive[i].ActiveSelf)
            {
                return false;
            }
        }

        if (whenColliderOff is not null)
        {
            any = true;
            if (whenColliderOff.Enabled && whenColliderOff.GameObject.ActiveInHierarchy)
            {
                return false;
            }
        }

        return any;
    }

    private int CountPending()
    {
        var count = 0;
        var calls = World.Scheduler.Pending;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Operation.Name == whenPending && watched.Contains(call.Owner))
            {
                count++;
            }
        }

        return count;
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i]?.SetActive(active);
        }
    }
}
