using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// Something the player can use when standing in its volume: a prompt, then on the use action the
/// object's own animation and sound, then the bound operations (usually with the object's name).
/// </summary>
public class InteractionTrigger : Behaviour
{
    /// <summary>Shown beside the use key, e.g. "Pull the sword".</summary>
    public string prompt = "Use";

    /// <summary>Controller that plays <see cref="animationState"/> on use; empty plays nothing.</summary>
    public Animator? animator;

    public string animationState = "";

    public AudioClip? sound;

    /// <summary>Objects switched on by the use itself (a torch's fire).</summary>
    public List<GameObject> activateOnUse = [];

    /// <summary>When set, the trigger switches itself off after one use.</summary>
    public bool oneShot;

    /// <summary>Name of a carried item the use needs (a key for its place); empty needs none.</summary>
    public string requiresItem = "";

    public List<EventBinding> onUse = [];

    public int UseCount { get; private set; }

    /// <summary>The use action: what the kit runs when the player presses use in the volume.</summary>
    public virtual void Use()
    {
        UseCount++;
        foreach (var binding in onUse)
        {
            binding.Invoke();
        }
    }
}
