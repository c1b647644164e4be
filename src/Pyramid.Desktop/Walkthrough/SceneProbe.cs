using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Interaction;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// What the walkthrough bot reads off the scene, as a player reads it off the screen: what still bars a way,
/// whether a trap's lane is taken, where to stand to use something, what is lit or shown.
/// </summary>
internal sealed class SceneProbe
{
    // A way is free when nothing solid stands between ankle and head height.
    private const float StepOverHeight = 0.36f;
    private const float HeadHeight = 1.9f;

    private readonly World world;
    private readonly Pilot pilot;
    private readonly List<GameObject> parts = [];

    public SceneProbe(World world, Pilot pilot)
    {
        this.world = world;
        this.pilot = pilot;
    }

    /// <summary>The solid part of the object that still stands in the way, or null when the way is free.</summary>
    public string? Blocking(string path)
    {
        var door = world.FindByPath(path);
        if (door is null || !door.ActiveInHierarchy)
        {
            return null;
        }

        // Heights are taken from the floor the character stands on, so a sunken hall's door counts too.
        var floor = pilot.Player?.Transform.Position.Y ?? 0f;
        parts.Clear();
        door.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            foreach (var component in part.Components)
            {
                if (component is Collider { isTrigger: false } solid && PhysicsWorld.IsLive(solid))
                {
                    var bounds = solid.WorldBounds;
                    if (bounds.Max.Y > floor + StepOverHeight && bounds.Min.Y < floor + HeadHeight && !IsFrame(part))
                    {
                        return part.Transform.Path;
                    }
                }
            }
        }

        return null;
    }

    // Jambs and lintels stand beside and above the way; only the moving leaf can bar it.
    private static bool IsFrame(GameObject part) =>
        part.Name.StartsWith("Jamb", StringComparison.Ordinal) || part.Name == "Lintel";

    // A lane is occupied while something solid stands in it or something in it hurts.
    public bool Occupied(GameObject lane)
    {
        if (!lane.ActiveInHierarchy)
        {
            return false;
        }

        if (Blocking(lane.Transform.Path) is not null)
        {
            return true;
        }

        parts.Clear();
        lane.CollectActiveSelfAndDescendants(parts);
        return parts.Any(p => p.GetComponent<Kit.Combat.DamageOnContact>() is { Enabled: true });
    }

    // The trigger volume the player stands in to use something: on it or below it.
    public Collider? VolumeOf(Interactable usable)
    {
        parts.Clear();
        usable.GameObject.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            foreach (var component in part.Components)
            {
                if (component is Collider { isTrigger: true, Enabled: true } collider)
                {
                    return collider;
                }
            }
        }

        return null;
    }

    public bool Any<T>(GameObject root)
        where T : Component
    {
        parts.Clear();
        root.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            foreach (var component in part.Components)
            {
                if (component is T { Enabled: true })
                {
                    return true;
                }
            }
        }

        return false;
    }

    public int CountObjects()
    {
        var count = 0;
        foreach (var root in world.ActiveScene.Roots)
        {
            parts.Clear();
            root.CollectActiveSelfAndDescendants(parts);
            count += parts.Count;
        }

        return count;
    }
}
