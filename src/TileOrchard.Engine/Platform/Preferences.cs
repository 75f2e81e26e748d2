namespace TileOrchard.Engine;

/// <summary>
/// Key-value store of the player's data: integers and strings. Sets are held until <see cref="Save"/>,
/// which writes them durably; a key holds one type at a time (a set of the other type replaces it).
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();

    /// <summary>Why the player's changes cannot be written just now (the file is read-only, the folder is gone);
    /// null while they can. A store that keeps nothing on disk never has one.</summary>
    string? SaveProblem => null;
}

/// <summary>Preferences held in memory only (tests, headless runs without a data directory).</summary>
public sealed class InMemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new();
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => SaveCount++;
}
