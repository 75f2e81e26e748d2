/*
 * Keeps integers and strings in one dictionary, where the stored value's runtime type decides
 * which getter can see it; Save only counts its calls.
 */
namespace TileOrchard.Engine;

/// <summary>Preferences held in memory only (tests, headless runs without a data directory).</summary>
public sealed class InMemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new();
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// A key holding a string yields the default just as a missing key does, so HasKey can be true
    /// here.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>
    /// Null is stored as an empty string, so the key still exists afterwards.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => SaveCount++;
}
