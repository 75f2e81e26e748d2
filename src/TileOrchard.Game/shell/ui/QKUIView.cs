using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// A panel that animates in and out: every popup's panel is one. The popup binds its handlers once and
/// drives the view with <see cref="ShowView"/> and <see cref="HideView"/>:
/// <code>
/// var view = panel.AddComponent&lt;QKUIView&gt;().Setup(presets["PopupShowScale"], presets["PopupHideScale"]);
/// view.ShowBehavior.onCallback_Completed.AddListener(() => lockGroup.SetActive(false));
/// view.HideBehavior.onCallback_Completed.AddListener(HidePopup_Finished);   // the view is off by then
/// </code>
/// Show completes on the first frame after its total duration + 0.1 s has passed, hide on the first frame
/// after its total duration, both counted in real time whatever the time scale. Switching the object off
/// from outside drops a running show or hide: its completed event never fires.
/// </summary>
public class QKUIView : UIComponent
{
    private const double ShowMargin = 0.1;

    public bool UseShowBehavior;
    public QKUIViewBehavior ShowBehavior = new();
    public bool UseHideBehavior;
    public QKUIViewBehavior HideBehavior = new();
    public VisibilityState m_visibility = VisibilityState.Visible;

    private ViewSequence? _showSequence;
    private ViewSequence? _hideSequence;
    // One run of each kind, made the first time and reset for every later show or hide.
    private ViewSequence? _showRun, _hideRun;

    public VisibilityState Visibility { get => m_visibility; set => m_visibility = value; }
    public bool IsVisible => m_visibility == VisibilityState.Visible;
    public bool IsHidden => m_visibility == VisibilityState.NotVisible;
    public bool IsHiding => m_visibility == VisibilityState.Hiding;
    public bool IsShowing => m_visibility == VisibilityState.Showing;

    /// <summary>Puts the show and hide animations in use (a null preset leaves that side without one), for
    /// views built in code after Awake.</summary>
    public QKUIView Setup(UIAnimationData? show, UIAnimationData? hide)
    {
        UseShowBehavior = show != null;
        ShowBehavior.uIAnimationData = show;
        ShowBehavior.Animation = null;
        if (UseShowBehavior) ShowBehavior.Init();
        UseHideBehavior = hide != null;
        HideBehavior.uIAnimationData = hide;
        HideBehavior.Animation = null;
        if (UseHideBehavior) HideBehavior.Init();
        return this;
    }

    protected override void Awake()
    {
        base.Awake();
        if (UseShowBehavior) ShowBehavior.Init();
        if (UseHideBehavior) HideBehavior.Init();
    }

    public void ShowView()
    {
        GameObject.SetActive(true);
        if (!UseShowBehavior) return;
        // A view whose preset was set after Awake still gets its record.
        if (ShowBehavior.Animation == null) ShowBehavior.Init();
        var record = ShowBehavior.Animation;
        if (record == null || !record.IsEnabled || m_visibility == VisibilityState.Showing) return;
        _showSequence = Begin(ShowBehavior, record, show: true);
    }

    public void HideView()
    {
        if (!UseHideBehavior)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (HideBehavior.Animation == null) HideBehavior.Init();
        var record = HideBehavior.Animation;
        if (record == null || !record.IsEnabled || m_visibility == VisibilityState.Hiding) return;
        _hideSequence = Begin(HideBehavior, record, show: false);
    }

    private ViewSequence Begin(QKUIViewBehavior behavior, UIAnimation record, bool show)
    {
        UIAnimator.StopAnimations(this, record.animationType, complete: true);
        UIAnimator.PlayShowOrHide(this, record);
        m_visibility = show ? VisibilityState.Showing : VisibilityState.Hiding;
        var seq = show ? _showRun ??= new ViewSequence(behavior, true) : _hideRun ??= new ViewSequence(behavior, false);
        seq.Begin(Runtime.Time.RealtimeAsDouble, record.TotalDuration + (show ? ShowMargin : 0), record.StartDelay);
        // The first step runs now, as the start of a coroutine would; later ones once per frame.
        Advance(seq);
        return seq;
    }

    protected override void Update()
    {
        // Both may run at once (a show started during a hide); each keeps its own clock.
        if (_showSequence is { } s) Advance(s);
        if (_hideSequence is { } h) Advance(h);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A show or hide cut short by switching the object off never completes. Left at Showing or
        // Hiding, the next ShowView or HideView would refuse to play and the popup's completed handler
        // (which lifts its lock group) would never run, so the view counts as hidden: it is off.
        if (_showSequence != null || _hideSequence != null) m_visibility = VisibilityState.NotVisible;
        _showSequence = null;
        _hideSequence = null;
    }

    private void Advance(ViewSequence seq)
    {
        int frame = Runtime.Time.FrameCount;
        if (seq.LastFrame == frame) return;
        seq.LastFrame = frame;
        if (seq.Elapsed > seq.End)
        {
            Finish(seq);
            return;
        }
        seq.Elapsed = Runtime.Time.RealtimeAsDouble - seq.T0;
        if (!seq.StartReported && seq.Elapsed > seq.Delay)
        {
            seq.StartReported = true;
            seq.Behavior.onCallback_Start.Invoke();
        }
    }

    private void Finish(ViewSequence seq)
    {
        if (seq.Show)
        {
            if (_showSequence != seq) return;
            int run = seq.Run;
            ShowBehavior.onCallback_Completed.Invoke();
            m_visibility = VisibilityState.Visible;
            // A show the handler started anew is left running.
            if (_showSequence == seq && seq.Run == run) _showSequence = null;
        }
        else
        {
            if (_hideSequence != seq) return;
            int run = seq.Run;
            HideBehavior.onCallback_Completed.Invoke();
            m_visibility = VisibilityState.NotVisible;
            if (_hideSequence == seq && seq.Run == run) _hideSequence = null;
            GameObject.SetActive(false);
        }
    }

    private sealed class ViewSequence(QKUIViewBehavior behavior, bool show)
    {
        public readonly QKUIViewBehavior Behavior = behavior;
        public readonly bool Show = show;
        public double T0;
        /// <summary>Elapsed seconds past which the sequence ends (the show's margin included).</summary>
        public double End;
        public double Delay;
        public double Elapsed;
        public bool StartReported;
        public int LastFrame;
        /// <summary>Counts the runs, so a handler that starts the next one is told apart from the one that ended.</summary>
        public int Run;

        public void Begin(double t0, double end, double delay)
        {
            T0 = t0;
            End = end;
            Delay = delay;
            Elapsed = 0;
            StartReported = false;
            LastFrame = -1;
            Run++;
        }
    }
}
