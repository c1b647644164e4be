using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Props;

/// <summary>
/// A trap that sets a trigger on its controller and plays its clip whenever any body enters or leaves
/// its volume. It never disarms.
/// </summary>
public class Trap_script : Behaviour
{
    public AudioClip? audioClip;

    public Animator? animator;

    public string? onTriggerEnterParameterName;

    public string? onTriggerExitParameterName;

    protected override void Start()
    {
        if (animator is not null)
        {
            return;
        }

        animator = GetComponent<Animator>();
        if (animator is null)
        {
            World.Log.Error($"No animator component on this script! ({GameObject.Path})");
        }
    }

    protected override void OnTriggerEnter(Collider other) => Fire(onTriggerEnterParameterName);

    protected override void OnTriggerExit(Collider other) => Fire(onTriggerExitParameterName);

    // Only null means "not on this edge": an empty name still goes to the controller, and the clip plays.
    private void Fire(string? parameterName)
    {
        if (parameterName is null)
        {
            return;
        }

        // A trap without a controller was reported once at start; its firings stay silent.
        if (animator is null)
        {
            return;
        }

        animator.SetTrigger(parameterName);
        GetComponent<AudioSource>()!.PlayOneShot(audioClip);
    }
}
