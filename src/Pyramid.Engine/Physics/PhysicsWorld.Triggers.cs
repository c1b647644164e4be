/*
 * Works out which live bodies overlap which live trigger volumes and dispatches exits, then
 * enters, for pairs that changed since the previous pass. DetectTriggers fills nextPairs through
 * the trigger grid, compares it with pairs, then swaps the sets so the new result becomes the next
 * baseline. pairObjects turns a key back into its two colliders.
 */
namespace Pyramid.Engine.Physics;

// Which bodies are inside which trigger volumes, and the enter and exit messages when that changes.
public sealed partial class PhysicsWorld
{
    private void DetectTriggers()
    {
        RebuildTriggersIfNeeded();
        bodies.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger && IsLive(c) && IsBody(c))
            {
                bodies.Add(c);
            }
        }

        nextPairs.Clear();
        foreach (var body in bodies)
        {
            var bounds = body.WorldBounds;
            nearby.Clear();
            triggers.Query(bounds, nearby);
            foreach (var trigger in nearby)
            {
                // The grid only yields candidates by ground cell, so the bounds are tested here; a
                // trigger ignores a body on its own object.
                if (trigger.GameObject != body.GameObject && IsLive(trigger) && trigger.WorldBounds.Intersects(bounds))
                {
                    // Trigger id fills the high half and body id the low half: ids 3 and 5 give
                    // 12884901893.
                    var key = ((long)ids[trigger] << 32) | (uint)ids[body];
                    nextPairs.Add(key);
                    pairObjects[key] = (trigger, body);
                }
            }
        }

        exits.Clear();
        foreach (var key in pairs)
        {
            if (!nextPairs.Contains(key))
            {
                exits.Add(key);
            }
        }

        foreach (var key in exits)
        {
            var (trigger, body) = pairObjects[key];
            pairObjects.Remove(key);

            // Volumes or bodies that were switched off or destroyed leave silently.
            if (IsLive(trigger) && IsLive(body))
            {
                world.DispatchTriggerExit(trigger, body);
            }
        }

        foreach (var key in nextPairs)
        {
            if (!pairs.Contains(key))
            {
                var (trigger, body) = pairObjects[key];
                // A handler run earlier in this pass may have disabled either one.
                if (IsLive(trigger) && IsLive(body))
                {
                    world.DispatchTriggerEnter(trigger, body);
                }
            }
        }

        (pairs, nextPairs) = (nextPairs, pairs);
    }

    private void RebuildTriggersIfNeeded()
    {
        long version = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].isTrigger)
            {
                // Versions 2 and 3 sum to 2*1 + 3*2 = 8; the second changing to 4 gives 10 and
                // forces a rebuild.
                version += colliders[i].Transform.Version * (i + 1L);
            }
        }

        if (!triggersDirty && version == triggerVersion)
        {
            return;
        }

        triggersDirty = false;
        triggerVersion = version;
        triggers.Clear();
        foreach (var c in colliders)
        {
            // Disabled triggers stay in the grid; DetectTriggers filters them with IsLive.
            if (c.isTrigger && !c.GameObject.IsDestroyed)
            {
                triggers.Add(c, c.WorldBounds);
            }
        }
    }

    /// <summary>Forgets every pair, as when a scene is replaced.</summary>
    internal void ClearPairs()
    {
        pairs.Clear();
        nextPairs.Clear();
        pairObjects.Clear();
    }

    /// <summary>Whether the pair is inside now (used by the console's enter and leave).</summary>
    internal void ForgetPair(Collider trigger, Collider body)
    {
        // Drops the pair without an exit message, so a pair still overlapping enters again on the
        // next pass.
        if (ids.TryGetValue(trigger, out var t) && ids.TryGetValue(body, out var b))
        {
            var key = ((long)t << 32) | (uint)b;
            pairs.Remove(key);
            pairObjects.Remove(key);
        }
    }
}
