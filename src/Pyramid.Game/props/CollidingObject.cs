using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Kit;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Props;

/// <summary>
/// The doorway of the hand-torch chamber: when the player leaves it holding the hand torch, the wall
/// torches become collectable and the volume goes away. Leaving without the torch leaves it armed.
/// </summary>
public class CollidingObject : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != KitNames.PlayerTag)
        {
            return;
        }

        var handTorch = Find("HandTorchfire_Collectable");
        var player = FindWithTag(KitNames.PlayerTag);
        if (!handTorch!.Transform.IsChildOf(player!.Transform))
        {
            return;
        }

        foreach (var wallTorch in FindGameObjectsWithTag("WallTorch"))
        {
            wallTorch.GetComponentInChildren<BoxCollider>()!.Enabled = true;
            wallTorch.GetComponentInChildren<ItemCollection>()!.Enabled = true;
        }

        GameObject.SetActive(false);
    }
}
