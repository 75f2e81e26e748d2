using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>One level of the level list: its number and stars (stored stars, at most three).</summary>
public sealed class InfoLevel
{
    public int level;
    public int star;

    public InfoLevel(int level, int star)
    {
        this.level = level;
        this.star = star;
    }
}
