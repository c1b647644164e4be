using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Props;

/// <summary>
/// A stone door that opens when a body comes into its volume and shuts for good when it leaves: the
/// volume switches itself off, so nothing reopens it in this scene.
/// </summary>
public class Large_door_demo : Behaviour
{
    public Animator? animator;

    public AudioClip? doorClip;

    protected override void OnTriggerEnter(Collider other)
    {
        animator!.Play("StoneDoorInsideOpen");
        GetComponent<AudioSource>()!.PlayOneShot(doorClip);
        Log("Player Enter");
    }

    protected override void OnTriggerExit(Collider other)
    {
        animator!.Play("StoneDoorInsideClose");
        GetComponent<AudioSource>()!.PlayOneShot(doorClip);
        GetComponent<BoxCollider>()!.Enabled = false;
    }
}
