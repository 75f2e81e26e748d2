using System.Text.RegularExpressions;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Tests.Shell;

/// <summary>
/// Every picture the game's code asks for by name exists in an atlas, and every sound the sound manager
/// plays loads and decodes through the asset store. A renamed sprite or clip fails here instead of
/// showing as an empty hole in the game.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class GameAssetNamesTests : StaticGameStateTest
{
    // The ways game code names a sprite: the atlas getters and the UI kit's Image builder.
    private static readonly Regex[] SpriteCalls =
    {
        new(@"UISpriteOrNull\(\s*""([^""]+)""", RegexOptions.Compiled),
        new(@"GetSprite\(\s*""([^""]+)""", RegexOptions.Compiled),
        new(@"UiKit\.Image\(\s*[^,]+,\s*""[^""]*"",\s*""([^""]+)""", RegexOptions.Compiled),
    };

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileOrchard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static SortedSet<string> SpriteNamesInSource()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "TileOrchard.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            foreach (var re in SpriteCalls)
                foreach (Match m in re.Matches(text)) names.Add(m.Groups[1].Value);
        }
        return names;
    }

    [Fact]
    public void Every_sprite_the_game_names_is_in_an_atlas()
    {
        var host = new HeadlessHost();
        GameBootstrap.Install(host.Runtime);
        var tiles = GameSprites.TileAtlas!;
        var ui = GameSprites.UIAtlas!;
        var names = SpriteNamesInSource();
        Assert.Contains("tile_face", names); // the scan itself still works
        var missing = names.Where(n => !tiles.HasSprite(n) && !ui.HasSprite(n)).ToList();
        Assert.True(missing.Count == 0, "sprites named in code but in no atlas: " + string.Join(", ", missing));

        // Every item picture the board can deal.
        foreach (var type in Enum.GetValues<Config.ITEM_TYPE>())
            Assert.NotNull(GameSprites.TileSprite(type));
    }

    [Fact]
    public void Every_sound_loads_and_decodes()
    {
        var host = new HeadlessHost();
        GameBootstrap.Install(host.Runtime);
        var sounds = SoundManager.instance!;
        foreach (var name in SoundManager.ClipNames)
        {
            var field = typeof(SoundManager).GetField(name)!;
            var clip = (AudioClip?)field.GetValue(sounds);
            Assert.True(clip != null, $"clip {name} did not load");
            Assert.True(clip!.Length > 0.01f, $"clip {name} has no sound");
        }
        Assert.True(MusicManager.instance!.listBgMusic.Count >= 2);
        Assert.All(MusicManager.instance.listBgMusic, c => Assert.True(c.Length >= 30f));
    }
}
