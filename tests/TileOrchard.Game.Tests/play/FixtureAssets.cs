using TileOrchard.Engine;
using TileOrchard.Game.Play;

namespace TileOrchard.Game.Tests;

/// <summary>
/// An asset folder of the test's own: the shipped atlases, fonts and sounds stay in use (linked, or copied
/// where links need rights the run lacks), and only the levels are the fixture's.
/// </summary>
internal sealed class FixtureAssets : IDisposable
{
    private readonly TempFolder _folder = new();

    public FixtureAssets()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(AssetPaths.FindAssetRoot()))
        {
            var name = Path.GetFileName(entry);
            if (name == "levels") continue;
            var link = Path.Combine(_folder.Path, name);
            try
            {
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
                else File.CreateSymbolicLink(link, entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Copy(entry, link);
            }
        }
        Directory.CreateDirectory(_folder.File("levels"));
    }

    public string Root => _folder.Path;

    public void WriteLevel(int level, string json) =>
        File.WriteAllText(Path.Combine(_folder.Path, "levels", LevelFile.GetFileName(level)), json);

    private static void Copy(string from, string to)
    {
        if (File.Exists(from)) { File.Copy(from, to); return; }
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from)) Copy(entry, Path.Combine(to, Path.GetFileName(entry)));
    }

    public void Dispose() => _folder.Dispose();
}
