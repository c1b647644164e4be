using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Props;

/// <summary>A gate that drops behind whatever leaves its volume: the scene keeps the controller off until then.</summary>
public class Stone_gate_trap : Behaviour
{
    public Animator? animator;

    protected override void OnTriggerExit(Collider other)
    {
        animator!.Enabled = true;
        GetComponent<AudioSource>()!.Play();
    }
}
