using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Tests;

/// <summary>
/// Config and GameData are process-wide statics: every test class that touches them joins this collection,
/// which xunit runs one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticGameState
{
    public const string Name = "Static game state";
}

/// <summary>Each test starts from a fresh process state on an in-memory store and a pinned clock.</summary>
public abstract class StaticGameStateTest : IDisposable
{
    protected readonly InMemoryPreferences Store = new();
    protected readonly PinnedClock Clock = new(new DateTimeOffset(2026, 12, 20, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);

    protected StaticGameStateTest()
    {
        Config.ResetForTests(Store, Clock);
        GameData.ResetForTests();
    }

    public virtual void Dispose()
    {
        Config.ResetForTests();
        GameData.ResetForTests();
    }
}

/// <summary>"Now" held still; the local zone is part of the pin so day stamps do not depend on the machine.</summary>
public sealed class PinnedClock(DateTimeOffset utcNow, TimeZoneInfo localZone) : TimeProvider
{
    private DateTimeOffset _utcNow = utcNow.ToUniversalTime();

    public DateTimeOffset UtcNow { get => _utcNow; set => _utcNow = value.ToUniversalTime(); }
    public TimeZoneInfo Zone { get; set; } = localZone;

    public override DateTimeOffset GetUtcNow() => UtcNow;
    public override TimeZoneInfo LocalTimeZone => Zone;

    public static TimeZoneInfo FixedZone(double hours)
        => TimeZoneInfo.CreateCustomTimeZone($"test{hours:+0.#;-0.#}", TimeSpan.FromHours(hours), "test", "test");
}

/// <summary>A folder of its own per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tileorchard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Game processes one after another over the saved progress in a folder of the test's own. The progress
/// store is never disposed, as a kill leaves it: what the next process reads is what the saves committed.
/// </summary>
public abstract class SavedFolderTest : StaticGameStateTest
{
    internal readonly TempFolder Folder = new();

    public override void Dispose()
    {
        base.Dispose();
        Folder.Dispose();
    }

    /// <summary>A fresh process: statics as at start, the saves opened on <paramref name="host"/> and read.</summary>
    protected SqlitePreferences StartProcess(HeadlessHost host)
    {
        Config.ResetForTests(null, Clock);
        GameData.ResetForTests();
        var store = Config.OpenSavedProgress(host.Runtime, Folder.Path);
        // Opening hands Config the machine's clock; the test's pinned one keeps day stamps off the time of day.
        Config.Init(store, host.Runtime.Log, Clock);
        Config.LoadSavedState();
        return store;
    }
}
