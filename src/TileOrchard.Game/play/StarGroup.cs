using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>The score bar and its stars; the scoring comes with the play screen.</summary>
public sealed partial class StarGroup : Component
{
    public void InitStarGroup(ConfigLevelGame config) { }
    public void AddScore() { }
    public int GetCurrStar() => 0;
}
