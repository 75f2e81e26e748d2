using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Play;

/// <summary>
/// The templates of the board: the tile piece, the bar place and the level assets "QV_Level/Level{n}",
/// which are built from the level files under assets/levels.
/// </summary>
public static class BoardTemplates
{
    public const string ItemTile = "ItemTile";
    public const string ItemTileSlot = "ItemTileSlot";
    public const string LevelPrefix = "QV_Level/Level";

    /// <summary>Side of the cover probe: a little under a cell, so neighbours on one floor never touch.</summary>
    public const float PROBE_SIZE = 1.1f;

    /// <summary>Width in pixels of the tile face's top surface (the rest is its lip and shadow).</summary>
    private const float FACE_SURFACE_PX = 196f;

    /// <summary>Item kinds are shared by every level: one record per picture.</summary>
    private static readonly Dictionary<int, ItemData> SharedItems = new();

    public static ItemData SharedItem(int itemType)
    {
        lock (SharedItems)
        {
            if (!SharedItems.TryGetValue(itemType, out var d)) SharedItems[itemType] = d = new ItemData { itemType = (Config.ITEM_TYPE)itemType };
            return d;
        }
    }

    public static void Register(EngineRuntime rt)
    {
        rt.Templates.Register(ItemTile, BuildTile);
        rt.Templates.Register(ItemTileSlot, root => root.AddComponent<ItemTileSlot>());
        rt.Templates.AddResolver(name =>
        {
            if (!name.StartsWith(LevelPrefix, StringComparison.Ordinal)) return null;
            if (!int.TryParse(name.AsSpan(LevelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
            var path = LevelFile.GetPath(rt.AssetRoot, n);
            if (!File.Exists(path)) return null;
            return root => BuildLevel(root, LevelFile.Load(path));
        });
    }

    private static void BuildTile(GameObject root)
    {
        var tile = root.AddComponent<ItemTile>();
        var touch = root.AddComponent<TouchArea2D>();
        touch.Size = new Vector2(global::TileOrchard.Game.Play.ItemTile.TILE_SIZE);
        tile.touchCollider2D = touch;

        var group = root.CreateChild("objGroup");
        tile.objGroup = group.Transform;
        // The face picture's pivot is the centre of its top surface, which is FACE_SURFACE_PX wide.
        var face = GameSprites.UISpriteOrNull("tile_face", tile: true);
        float faceWidth = face == null ? 1.2f : 1.2f * face.Rect.Width / FACE_SURFACE_PX;
        tile.bg = AddSprite(group, "bg", face, faceWidth);
        tile.icon = AddSprite(group, "icon", GameSprites.UISpriteOrNull("1", tile: true), 1.0f);
        tile.shadow = AddSprite(group, "shadow", GameSprites.UISpriteOrNull("tile_shade", tile: true), faceWidth);
        tile.shadow.Color = new Color(1, 1, 1, 0.2f);
        tile.shadow.GameObject.SetActive(false);

        var probe = root.CreateChild("CheckCollision");
        probe.Tag = ItemTileCheckCollision.TAG;
        probe.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        probe.AddComponent<BoxTrigger2D>().Size = new Vector2(PROBE_SIZE);
        var check = probe.AddComponent<ItemTileCheckCollision>();
        check.itemTile = tile;
        tile.itemTileCheckCollision = check;
        probe.SetActive(false);
    }

    /// <summary>A sprite child scaled so its picture is <paramref name="width"/> board units wide.</summary>
    private static SpriteRenderer AddSprite(GameObject parent, string name, Sprite? sprite, float width)
    {
        var go = parent.CreateChild(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        FitWidth(sr, width);
        return sr;
    }

    internal static void FitWidth(SpriteRenderer sr, float width)
    {
        var s = sr.Sprite;
        if (s == null || s.Rect.Width <= 0) return;
        float natural = s.Rect.Width / s.PixelsPerUnit;
        float k = width / natural;
        sr.Transform.LocalScale = new Vector3(k, k, 1);
    }

    internal static void BuildLevel(GameObject root, LevelFile file)
    {
        var glm = root.AddComponent<GameLevelManager>();
        glm.configLevelGame = file.config;
        foreach (var kind in file.itemKinds) glm.listItemDataOnMaps.Add(SharedItem(kind));

        var board = root.CreateChild("Board");
        board.Transform.LocalScale = new Vector3(file.board.scale, file.board.scale, 1);
        board.Transform.LocalPosition = new Vector3(file.board.position.X, file.board.position.Y, 0);
        glm.board = board.Transform;

        var maps = board.CreateChild("TileMapGroup");
        glm.tileMapGroup = maps;
        var floors = board.CreateChild("Floors");
        for (int i = 0; i < file.floors.Count; i++)
        {
            var f = file.floors[i];
            var gridGo = maps.CreateChild("Floor" + (i + 1));
            var grid = gridGo.AddComponent<FloorGrid>();
            grid.Init(f.xMin, f.yMin, f.Width, f.Height);
            foreach (var (x, y) in f.GetOccupiedCells()) grid.SetTile(x, y, true);
            glm.listTileMaps.Add(grid);

            var node = floors.CreateChild("Floor" + i);
            node.Transform.LocalPosition = new Vector3(f.offset.X, f.offset.Y, 0);
            glm.listFloors.Add(node.Transform);
        }

        var anchor = root.CreateChild("SlotAnchor");
        var bgGo = anchor.CreateChild("SlotBG");
        var bgSr = bgGo.AddComponent<SpriteRenderer>();
        bgSr.Sprite = GameSprites.UISpriteOrNull("slot_bar");
        bgSr.DrawMode = SpriteDrawMode.Sliced;
        bgSr.Size = new Vector2(10.9f, 1.95f);
        bgSr.SortingLayerName = "Slot";
        glm.slotBG = bgSr;
        // The places hang under the anchor, not under the picture: the picture slides in on its own.
        var slotParent = anchor.CreateChild("SlotParent");
        slotParent.Transform.LocalPosition = new Vector3(0, 0.02f, -50);
        glm.slotParentTranform = slotParent.Transform;
    }
}
