using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

public static partial class Config
{
    /// <summary>
    /// Runs <paramref name="writes"/> so that everything they store reaches the disk in one save: a kill in the
    /// middle leaves all of it or none of it. Calls nest; the outermost one saves.
    /// </summary>
    public static void SaveTogether(Action writes)
    {
        if (_prefs is OneSave) { writes(); return; }
        var real = _prefs;
        _prefs = new OneSave(real);
        try { writes(); }
        finally { _prefs = real; }
        real.Save();
    }

    /// <summary>The store with its saves held back until the batch ends.</summary>
    private sealed class OneSave(IPreferences inner) : IPreferences
    {
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() { }
    }
}
