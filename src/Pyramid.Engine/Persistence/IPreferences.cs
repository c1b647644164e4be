namespace Pyramid.Engine.Persistence;

/// <summary>The engine's small key-value preference store (language choice, settings).</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    IReadOnlyList<string> Keys();
}
