using Microsoft.Xna.Framework.Input;

namespace TileOrchard.Engine.MonoGame;

/// <summary>The window's mouse pointer: MonoGame's own arrow and hand cursors.</summary>
public sealed class MonoGamePointerCursor : IPointerCursor
{
    public void Show(PointerShape shape) => Mouse.SetCursor(shape == PointerShape.Hand ? MouseCursor.Hand : MouseCursor.Arrow);
}
