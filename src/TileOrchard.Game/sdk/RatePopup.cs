using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The shape both small prompts share: a panel, a close button and one positive button. Close hides the
/// panel with its animation and stores nothing; the positive button records "rate" and the prompt goes at
/// once. The prompt opens again whenever it is asked to (the flag is never read).
/// </summary>
public abstract class PromptPopup : Component
{
    public QKUIView popup = null!;
    public QKUIButton btnClose = null!, btnLike = null!;
    public GameObject lockGroup = null!;

    private bool _wired;
    private Sequence? _opening;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Start() => Wire();

    private void Wire()
    {
        PopupKit.BindOnce(ref _wired, popup, PopupHideView_Finished, (btnClose, TouchClose), (btnLike, TouchLike));
    }

    public void OpenRatePopup()
    {
        GameObject.SetActive(true);
        Wire();
        PopupKit.HideForOpening(popup, lockGroup, btnClose, btnLike);
        _opening?.Kill();
        _opening = Runtime.Tweens.Sequence()
            .InsertCallback(0.01f, () => popup.ShowView())
            .InsertCallback(0.4f, () => btnClose.GetComponent<QKUIView>()!.ShowView())
            .InsertCallback(0.5f, () => btnLike.GetComponent<QKUIView>()!.ShowView())
            .SetLink(this);
        EscapeStack.Of(Runtime).Push(this, () =>
        {
            // Esc is the close button: only once the close button is there to be pressed.
            if (!lockGroup.ActiveSelf && btnClose.GameObject.ActiveSelf) TouchClose();
        });
    }

    public void TouchClose()
    {
        lockGroup.SetActive(true);
        popup.HideView();
    }

    public void TouchLike()
    {
        Config.SetRate();
        OnLike();
        _opening?.Kill();
        GameObject.SetActive(false);
    }

    /// <summary>What the positive button does besides recording the flag.</summary>
    protected virtual void OnLike() { }

    public void PopupHideView_Finished() => GameObject.SetActive(false);
}

/// <summary>Asks the player to rate the game; the positive button opens the store page.</summary>
public sealed class RatePopup : PromptPopup
{
    /// <summary>Declared for the scene data of other screens; the game reaches its prompts through their owners.</summary>
    public static RatePopup? instance;

    public string rateLinkAndorid = AppLinks.DEFAULT_RATE;
    public string rateLinkIOS = AppLinks.DEFAULT_RATE;

    protected override void Awake()
    {
        var links = AppLinks.For(Runtime);
        rateLinkAndorid = links.rateLink;
        rateLinkIOS = links.rateLink;
    }

    protected override void OnLike() => AppLinks.Open(Runtime, rateLinkAndorid);
}

/// <summary>The consent prompt: the positive button records the same flag and closes.</summary>
public sealed class GDPRPopup : PromptPopup
{
    public static GDPRPopup? instance;
}
