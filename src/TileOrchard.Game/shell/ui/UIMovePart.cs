using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>The move part, with where show and hide animations come from and leave to.</summary>
public sealed class UIMovePart : UIAnimationPart
{
    public UIMoveDirection direction = UIMoveDirection.Bottom;
    /// <summary>Use <see cref="UIAnimationPart.from"/> / <see cref="UIAnimationPart.to"/> (offsets from the start
    /// position) instead of a point beyond the screen edge.</summary>
    public bool useCustomFromAndTo;

    public new UIMovePart Copy() => (UIMovePart)MemberwiseClone();

    public override bool PlaysLike(UIAnimationPart o) =>
        base.PlaysLike(o) && o is UIMovePart m && direction == m.direction && useCustomFromAndTo == m.useCustomFromAndTo;
}
