using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Kit;

namespace Pyramid.Game.Props;

/// <summary>A breakable object: when the player walks into it, its chunks fall free with dust and a crash.</summary>
public class Destruction : Behaviour
{
    public Rigidbody[] chunks = [];

    public GameObject? dustFX;

    public AudioClip? audioClip;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != KitNames.PlayerTag)
        {
            return;
        }

        // The dust and the clip sit inside the loop on purpose: each chunk starts its own crash,
        // so a wall of many pieces sounds heavier than one of few.
        foreach (var chunk in chunks)
        {
            chunk.useGravity = Enabled;
            chunk.isKinematic = false;
            dustFX!.SetActive(true);
            GetComponent<AudioSource>()!.PlayOneShot(audioClip);
        }
    }
}
