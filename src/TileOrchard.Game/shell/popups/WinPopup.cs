using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The earlier win popup. The current flow never opens it, but the chest popup and the shop still reach
/// three of its operations while it is on screen; callers check <see cref="IsShowing"/> first.
/// </summary>
public sealed class WinPopup : Component
{
    public static WinPopup? instance;

    public Image? bgPopup;
    public GameObject? lockGroup;

    /// <summary>Present, active and enabled: the only state in which callers may use it.</summary>
    public static bool IsShowing => instance is { IsDestroyed: false, IsActiveAndEnabled: true };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The background catches taps, so none reach a native ad shown behind it.</summary>
    public void SetDisableNativeAd()
    {
        if (bgPopup != null) bgPopup.RaycastTarget = true;
    }

    /// <summary>Taps pass through the background again.</summary>
    public void SetEnableNativeAd()
    {
        if (bgPopup != null) bgPopup.RaycastTarget = false;
    }

    /// <summary>A remove-ads purchase started from here: hold input until the purchase flow takes over.</summary>
    public void BuyRemoveAd(ConfigPackData configPackData)
    {
        _ = configPackData;
        lockGroup?.SetActive(true);
    }
}
