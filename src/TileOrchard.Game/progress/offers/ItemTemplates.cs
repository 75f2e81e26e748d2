namespace TileOrchard.Game.Progress.Offers;

/// <summary>The label template of a kind of item, for the popups that show one label per reward or prize.</summary>
public static class ItemTemplates
{
    public static T? Pick<T>(Config.SHOPITEM kind, T? coin, T? undo, T? suggest, T? shuffle) where T : class => kind switch
    {
        Config.SHOPITEM.COIN => coin,
        Config.SHOPITEM.UNDO => undo,
        Config.SHOPITEM.SUGGEST => suggest,
        Config.SHOPITEM.SHUFFLE => shuffle,
        _ => null,
    };
}
