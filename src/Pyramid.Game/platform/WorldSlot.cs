using System.Runtime.CompilerServices;
using Pyramid.Engine.Core;

namespace Pyramid.Game.Platform;

/// <summary>
/// One value per world: where the game's singletons ("the one of the running game") keep their one. The
/// program runs one world for the game, so there it is the program's one; a level picture's world or a
/// test host's keeps its own and never takes the place of another's. Held weakly, so a world that is gone
/// takes its value with it.
/// </summary>
public sealed class WorldSlot<T>
    where T : class
{
    private readonly ConditionalWeakTable<World, T> values = new();

    /// <summary>The value of the world made current (<see cref="GameWorld"/>), or null with none.</summary>
    public T? Current => GameWorld.Current is { } world ? In(world) : null;

    /// <summary>The value of that world, or null when it holds none.</summary>
    public T? In(World world) => values.TryGetValue(world, out var value) ? value : null;

    public void Set(World world, T value) => values.AddOrUpdate(world, value);

    /// <summary>Empties the world's slot when it still holds that value (a later one stays).</summary>
    public void Clear(World world, T value)
    {
        if (values.TryGetValue(world, out var held) && ReferenceEquals(held, value))
        {
            values.Remove(world);
        }
    }
}
