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
