using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>The badge corner of a booster button: the count badge while the booster is unlocked, the lock
/// icon while it is not (<see cref="ShowButtonItem_Lock"/>).</summary>
public sealed class ButtonItemLockManager : Component
{
    public GameObject? CountBg;
    public GameObject? Lock;
    /// <summary>The badge root; carried for the screens that move it, no behaviour of its own.</summary>
    public GameObject? Root;

    public void ShowButtonItem_Lock(bool isLock)
    {
        CountBg?.SetActive(!isLock);
        Lock?.SetActive(isLock);
    }
}
