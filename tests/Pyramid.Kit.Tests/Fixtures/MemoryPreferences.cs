/*
 * Backs the preferences interface with one dictionary shared by integers and strings, so nothing
 * outlives the instance.
 */
using Pyramid.Engine.Persistence;

namespace Pyramid.Kit.Tests.Fixtures;

/// <summary>Preferences kept in memory, as the store would keep them.</summary>
public sealed class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Ordinal comparison keeps keys that differ only in case apart.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A missing key and a key last written as a string both give the default, with no conversion.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// Copies the keys, so a caller may delete entries while looping over the result.
    /// </summary>
    public IReadOnlyList<string> Keys() => [.. values.Keys];
}
