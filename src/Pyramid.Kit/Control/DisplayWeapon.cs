using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;

namespace Pyramid.Kit.Control;

/// <summary>
/// The sword shown on the player's back ("vMeleeDisplayWeapon_Standalone(Clone)"). It is kept across scene
/// loads like the game controller, so it cannot be a child of the player; it follows the player's "Back"
/// socket instead and hides while there is no player. As with the controller, the newest one wins: a
/// weapon kept from an earlier scene gives way to one the new scene brings.
/// </summary>
public sealed class DisplayWeapon : Behaviour
{
    /// <summary>Name of the socket on the player it rides on.</summary>
    public string socket = "Back";

    /// <summary>Tilt against the socket, degrees, so the blade crosses the back.</summary>
    public Vector3 tilt = new(0f, 0f, 32f);

    private readonly List<Renderer> renderers = [];
    private PlayerCharacter? player;
    private Transform? mount;
    private bool shown = true;
    private long lastSearchFrame = -100;

    protected override void Awake()
    {
        CollectRenderers(GameObject);
        if (GameObject.Parent is not null)
        {
            return;
        }

        var kept = World.PersistentRoots;
        for (var i = 0; i < kept.Count; i++)
        {
            var old = kept[i];
            if (old != GameObject && !old.IsDestroyed && old.Name == KitNames.DisplayWeapon)
            {
                old.Name = KitNames.DisplayWeapon + " (replaced)";
                old.SetActive(false);
                World.Destroy(old);
            }
        }

        GameObject.Name = KitNames.DisplayWeapon;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => Attach(null);

    protected override void Update()
    {
        if (player is null || player.GameObject.IsDestroyed)
        {
            Attach(null);
            if (World.Clock.FrameCount - lastSearchFrame >= 10)
            {
                lastSearchFrame = World.Clock.FrameCount;
                Attach(FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>());
            }
        }

        Follow();
    }

    private void Attach(PlayerCharacter? next)
    {
        if (next == player)
        {
            return;
        }

        if (player is not null)
        {
            player.Moved -= Follow;
        }

        player = next;
        mount = null;
        if (player is not null)
        {
            player.Moved += Follow;
            mount = PrefabParts.FindDescendant(player.Transform, socket) ?? player.Transform;
        }
    }

    private void Follow()
    {
        var live = player is not null && !player.GameObject.IsDestroyed && player.GameObject.ActiveInHierarchy && mount is not null;
        Show(live);
        if (!live)
        {
            return;
        }

        Transform.Position = mount!.Position;
        Transform.Rotation = mount.Rotation * MathUtil.FromEulerDegrees(tilt);
    }

    private void Show(bool value)
    {
        if (shown == value)
        {
            return;
        }

        shown = value;
        foreach (var r in renderers)
        {
            r.Enabled = value;
        }
    }

    private void CollectRenderers(GameObject node)
    {
        node.GetComponents(renderers);
        foreach (var child in node.Transform.Children)
        {
            CollectRenderers(child.GameObject);
        }
    }
}
