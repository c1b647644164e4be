using Pyramid.Engine.Core;

namespace Pyramid.Game.Levels;

/// <summary>
/// Lookups of the puzzle operations. Missing scene content is a fault of the scene, so these throw with
/// the name that was asked for; the engine logs it against the operation and the frame goes on. The
/// level start-up's lookups, which log and go on instead, are <see cref="SkipIfMissing"/>.
/// </summary>
internal static class ThrowIfMissing
{
    public static GameObject Named(World world, string name) =>
        world.Find(name) ?? throw new InvalidOperationException($"No active scene object named '{name}'.");

    public static GameObject Field(GameObject? value, string field) =>
        value ?? throw new InvalidOperationException($"LevelLogic.{field} is not set in the scene.");

    public static T Own<T>(GameObject go)
        where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"'{go.Path}' has no {typeof(T).Name}.");

    public static T InChildren<T>(GameObject go)
        where T : class =>
        go.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"'{go.Path}' has no {typeof(T).Name} on it or below it.");

    public static T InParents<T>(GameObject go)
        where T : class =>
        go.GetComponentInParent<T>() ?? throw new InvalidOperationException($"'{go.Path}' has no {typeof(T).Name} on it or above it.");
}
