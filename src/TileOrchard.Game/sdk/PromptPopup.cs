using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The shape both small prompts share: a panel, a close button and one positive button. Close hides the
/// panel with its animation and stores nothing; the positive button records "rate" and the prompt goes at
/// once. The prompt opens again whenever it is asked to (the flag is never read).
/// </summary>
public abstract class PromptPopup<TSelf> : GamePopup<TSelf> where TSelf : PromptPopup<TSelf>
{
    public QKUIView popup = null!;
    public QKUIButton btnClose = null!, btnLike = null!;

    protected override GameObject Panel => popup.GameObject;
    /// <summary>Esc is the close button: only once the close button is there to be pressed.</summary>
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, PopupHideView_Finished, (btnClose, TouchClose), (btnLike, TouchLike));

    public void OpenRatePopup()
    {
        BeginOpening();
        HideForOpening(btnClose, btnLike);
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(0.01f, () => popup.ShowView())
        .InsertCallback(0.4f, () => btnClose.GetComponent<QKUIView>()!.ShowView())
        .InsertCallback(0.5f, () => btnLike.GetComponent<QKUIView>()!.ShowView());

    public void TouchClose()
    {
        LockAndHide();
    }

    public void TouchLike()
    {
        Config.SetRate();
        OnLike();
        StopOpening();
        GameObject.SetActive(false);
    }

    /// <summary>What the positive button does besides recording the flag.</summary>
    protected virtual void OnLike() { }

    public void PopupHideView_Finished() => GameObject.SetActive(false);
}
