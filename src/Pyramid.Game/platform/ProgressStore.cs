using Pyramid.Engine.Persistence;

namespace Pyramid.Game.Platform;

/// <summary>
/// The game's progress flags and flag maps, in the current world's progress store (see <see cref="GameWorld"/>);
/// the program installs the durable one at start-up, and every save is on disk when it returns. The game
/// never checks results.
/// </summary>
public static class ProgressStore
{
    private static IProgressStore Store => GameWorld.Service<IProgressStore>() ?? throw new InvalidOperationException("No progress store is installed.");

    public static bool Exists(string key) => Store.Exists(key);

    public static void SaveBool(bool value, string key) => Store.SaveBool(value, key);

    public static bool LoadBool(string key) => Store.LoadBool(key);

    public static void Delete(string key) => Store.Delete(key);

    public static void SaveFlagMap(Dictionary<string, bool> map, string key) => Store.SaveFlagMap(map, key);

    public static Dictionary<string, bool> LoadFlagMap(string key) => Store.LoadFlagMap(key);

    /// <summary>Exists and stored true: the test every restore uses.</summary>
    public static bool IsTrue(string key) => Store.IsTrue(key);
}
