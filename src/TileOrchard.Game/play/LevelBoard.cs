using System.Numerics;

namespace TileOrchard.Game.Play;

/// <summary>The board's own placement: its scale and its position under the play area.</summary>
public sealed class LevelBoard
{
    public float scale = 1f;
    public Vector2 position;
}
