using System.Text.Json;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Desktop;

/// <summary>
/// The two atlas pages the start shows (the UI's 2048 x 952 one above all) take longer to decode than the window takes to open.
/// Their decoding starts on a worker as the process starts, so the loading screen and the board find their
/// pixels ready instead of decoding them on the main thread. Anything amiss here is left to the normal load.
/// </summary>
internal static class AtlasPagesAhead
{
    // The effects' page too: small, but the first level's build would decode it on the main thread.
    private static readonly string[] Atlases = [GameSprites.UI_ATLAS, GameSprites.TILE_ATLAS, EffectAtlases.FX_ATLAS];

    public static void Start() => Task.Run(() =>
    {
        try
        {
            var root = AssetPaths.FindAssetRoot();
            using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, AssetStore.AddressTableFile)));
            foreach (var address in Atlases)
            {
                if (!table.RootElement.TryGetProperty(address, out var rel) || rel.GetString() is not { } indexFile) continue;
                var indexPath = Path.Combine(root, indexFile);
                var index = SpriteAtlas.ParseIndex(File.ReadAllText(indexPath));
                MonoGameGraphics.DecodeAhead(address, Path.Combine(Path.GetDirectoryName(indexPath)!, index.Page));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException) { }
    });
}
