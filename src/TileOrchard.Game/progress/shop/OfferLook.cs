using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// A button that offers something only at times (the day's gift, the videos left today, a bank up to its
/// minimum, the day's free spin) turns grey while it has nothing to give, so it does not look tappable.
/// </summary>
public static class OfferLook
{
    public const string GREY = "button_grey";

    public static void Set(QKUIButton button, bool available)
    {
        button.Interactable = available;
        if (button.GetComponent<Image>() is { } face)
            face.OverrideSprite = available ? null : GameSprites.UISpriteOrNull(GREY);
    }

    /// <summary>Whether the button shows its grey face.</summary>
    public static bool IsGrey(QKUIButton button) => button.GetComponent<Image>()?.OverrideSprite is not null;
}
