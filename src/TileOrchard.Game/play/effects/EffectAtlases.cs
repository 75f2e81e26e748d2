using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Play.Effects;

/// <summary>The effects' sprites and the orchard scenes: atlases of their own, loaded on first use.</summary>
public static class EffectAtlases
{
    public const string FX_ATLAS = "Assets/Atlas/FxAtlas.spriteatlas";
    public const string SCENE_ATLAS = "Assets/Atlas/SceneAtlas.spriteatlas";

    private static EngineRuntime? _runtime;
    private static SpriteAtlas? _fx, _scenes;
    private static string? _sceneShown;

    private static void Bind(EngineRuntime rt)
    {
        if (ReferenceEquals(_runtime, rt)) return;
        _runtime = rt;
        _fx = _scenes = null;
        _sceneShown = null;
    }

    public static SpriteAtlas? Fx(EngineRuntime rt)
    {
        Bind(rt);
        return _fx ??= AssetStore.Of(rt).Load<SpriteAtlas>(FX_ATLAS);
    }

    public static SpriteAtlas? Scenes(EngineRuntime rt)
    {
        Bind(rt);
        return _scenes ??= AssetStore.Of(rt).Load<SpriteAtlas>(SCENE_ATLAS);
    }

    /// <summary>
    /// The picture of a scene. Each theme has a page of its own: going to another theme gives the pages
    /// of the one before back to the device, so only the scene on screen (and the first page) stays there.
    /// </summary>
    public static Sprite? ScenePicture(EngineRuntime rt, string sprite)
    {
        var atlas = Scenes(rt);
        if (atlas == null) return null;
        if (_sceneShown != null && _sceneShown != sprite) atlas.ReleaseLaterPages();
        var found = atlas.GetSprite(sprite);
        if (found != null) _sceneShown = sprite;
        return found;
    }

    /// <summary>Has a scene's page decoded on a worker while the screen that shows it is built.</summary>
    public static void ScenePictureAhead(EngineRuntime rt, string sprite) => Scenes(rt)?.DecodePageAhead(sprite);

    /// <summary>The effect sprites of these names that exist, in order.</summary>
    public static Sprite[] FxSprites(EngineRuntime rt, params string[] names)
    {
        var atlas = Fx(rt);
        if (atlas == null) return Array.Empty<Sprite>();
        var list = new List<Sprite>(names.Length);
        foreach (var n in names)
            if (atlas.GetSprite(n) is { } s) list.Add(s);
        return list.ToArray();
    }
}
