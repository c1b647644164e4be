namespace Pyramid.Engine.Persistence;

/// <summary>
/// The progress store: boolean flags and flag maps (scene-object name to boolean) in one flat key
/// space. Every save is durable when it returns.
/// </summary>
public interface IProgressStore
{
    bool Exists(string key);

    void SaveBool(bool value, string key);

    bool LoadBool(string key);

    /// <summary>Exists and stored true: what every restore and every check of a solved step asks.</summary>
    bool IsTrue(string key) => Exists(key) && LoadBool(key);

    void Delete(string key);

    void SaveFlagMap(IReadOnlyDictionary<string, bool> map, string key);

    Dictionary<string, bool> LoadFlagMap(string key);

    /// <summary>Every stored entry, in key order, for the console.</summary>
    IReadOnlyList<ProgressEntry> Entries();
}
