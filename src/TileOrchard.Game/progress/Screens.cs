namespace TileOrchard.Game.Progress;

/// <summary>
/// The menu and the play screen of the moment, for the folders below them. Each screen's class registers how
/// it is found (its static <c>instance</c>) the first time the class is used; until then there is none.
/// </summary>
public static class Screens
{
    private static Func<IMenuScreen?> s_menu = static () => null;
    private static Func<IPlayScreen?> s_play = static () => null;

    public static IMenuScreen? Menu => s_menu();
    public static IPlayScreen? Play => s_play();

    public static void RegisterMenu(Func<IMenuScreen?> find) => s_menu = find;
    public static void RegisterPlay(Func<IPlayScreen?> find) => s_play = find;
}
