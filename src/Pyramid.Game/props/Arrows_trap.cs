using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Props;

/// <summary>Arrows fly when any body enters the volume: the scene keeps the controller off until then.</summary>
public class Arrows_trap : Behaviour
{
    public Animator? animator;

    protected override void OnTriggerEnter(Collider other)
    {
        // Switching on a running controller changes nothing; the whoosh still plays on every passage.
        animator!.Enabled = true;
        GetComponent<AudioSource>()!.Play();
    }
}
