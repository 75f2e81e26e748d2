using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using static TileOrchard.Platform.Desktop.ScreenKit;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The full-window ad the service plays: a sponsor card with a countdown. Closing it once the countdown has
/// run out completes the ad; skipping it before fails it. Interstitials are the same card, shorter and
/// without a reward line.
/// </summary>
public sealed class AdCardScreen : Component
{
    private static readonly (string Sprite, string Title, string Line)[] Sponsors =
    {
        // The made-up apps keep their names in every language; their lines are the texts' "ad.line.*".
        ("party_popper", "Party Planner Pro", "ad.line.party"),
        ("piggy_bank", "Penny Saver", "ad.line.saver"),
        ("trophy", "Champion League Quiz", "ad.line.quiz"),
        ("gem", "Gem Miner Deluxe", "ad.line.gem"),
    };

    private Text _install = null!;
    private Text _title = null!, _line = null!, _count = null!, _status = null!, _kind = null!, _closeLabel = null!;
    private Image _sponsor = null!, _bar = null!;
    private PendingAd? _ad;
    private IDisposable? _pause;
    private double _elapsed;
    private int _shownSeconds = -1;

    /// <summary>The card's ad, while the card is up.</summary>
    public PendingAd? Ad => _ad;
    public bool IsOpen => _ad != null;
    public bool Finished => _ad != null && _elapsed >= _ad.LengthSeconds;
    /// <summary>Runs once the card has closed (after the ad was resolved).</summary>
    public event Action? Closed;

    private ScreenKit? _kit;

    internal void Build(ScreenKit kit)
    {
        _kit = kit;
        var root = GameObject;
        Fill(root, "Backdrop", new Color(0.04f, 0.05f, 0.09f, 1f)); // an ad covers the game whole

        _kind = Text(root, "Kind", "", new Vector2(0, 1), new Vector2(60, -60), new Vector2(600, 70), 40,
            new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft);
        _kind.RectTransform.Pivot = new Vector2(0, 1);

        var close = kit.Image(root, "Close", "button_grey", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(220, 96));
        _closeLabel = Text(close.GameObject, "Label", "", Center, new Vector2(0, 4), new Vector2(220, 96), 44);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(Close);

        var card = kit.Image(root, "Card", "panel_blue", Center, new Vector2(0, 80), new Vector2(900, 1100));
        _sponsor = kit.Image(card.GameObject, "Sponsor", null, Center, new Vector2(0, 230), new Vector2(380, 380));
        _title = Text(card.GameObject, "Title", "", Center, new Vector2(0, -60), new Vector2(800, 110), 68,
            new Color(0.2f, 0.25f, 0.45f, 1), outline: Color.Clear);
        _line = Text(card.GameObject, "Line", "", Center, new Vector2(0, -170), new Vector2(760, 120), 44,
            new Color(0.3f, 0.32f, 0.4f, 1));
        kit.Image(card.GameObject, "Install", "button_green", Center, new Vector2(0, -360), new Vector2(460, 130));
        _install = Text(card.GameObject.Transform.Find("Install")!.GameObject, "Label", "", Center, new Vector2(0, 6), new Vector2(460, 130), 58,
            outline: new Color(0, 0, 0, 0.25f));

        // The countdown: the seconds left in a badge, and a bar along the bottom that fills.
        var badge = kit.Image(root, "Countdown", "count_badge", new Vector2(0, 1), new Vector2(60, -150), new Vector2(150, 150));
        badge.RectTransform.Pivot = new Vector2(0, 1);
        _count = Text(badge.GameObject, "Seconds", "", Center, new Vector2(0, 4), new Vector2(150, 150), 66, outline: new Color(0, 0, 0, 0.3f));

        _status = Text(root, "Status", "", Bottom, new Vector2(0, 170), new Vector2(1000, 90), 46, new Color(1, 1, 1, 0.9f));
        var track = kit.Image(root, "Track", null, Bottom, new Vector2(0, 100), new Vector2(1000, 16), new Color(1, 1, 1, 0.2f));
        _bar = kit.Image(track.GameObject, "Bar", null, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1000, 16), new Color(1f, 0.8f, 0.25f, 1f));
        _bar.Type = ImageType.Filled;
        _bar.FillMethod = FillMethod.Horizontal;
        GameObject.SetActive(false);
        PlayerTexts.Of(Runtime).Changed += OnLanguage;
    }

    public void Open(PendingAd ad)
    {
        _ad = ad;
        _elapsed = 0;
        _shownSeconds = -1;
        var sponsor = Sponsors[ad.Id % Sponsors.Length];
        _sponsor.Sprite = _kit?.Sprite(sponsor.Sprite);
        _title.Value = sponsor.Title;
        SayCard();
        // The ad covers the game as the phone's ad activity does: play holds until it is gone.
        _pause ??= Runtime.Pause.Take("ad card");
        GameObject.SetActive(true);
        Refresh();
    }

    protected override void Update()
    {
        if (_ad == null) return;
        // The phone's ad stops playing while the app is in the background; so does the card behind other windows.
        if (!Runtime.Background.IsHolding) _elapsed += Runtime.Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (_ad == null) return;
        double length = Math.Max(_ad.LengthSeconds, 1e-6);
        float left = (float)Math.Clamp(1 - _elapsed / length, 0, 1);
        _bar.FillAmount = 1 - left;
        int seconds = (int)Math.Ceiling(Math.Max(0, _ad.LengthSeconds - _elapsed));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        bool rewarded = _ad.Kind == AdKind.RewardedVideo;
        var texts = PlayerTexts.Of(Runtime);
        var n = seconds.ToString(CultureInfo.InvariantCulture);
        _count.Value = seconds > 0 ? n : texts.Get("ad.ok");
        _closeLabel.Value = texts.Get(seconds > 0 ? "ad.skip" : "ad.close");
        _status.Value = seconds > 0
            ? texts.Format(rewarded ? "ad.reward_in" : "ad.close_in", n)
            : texts.Get(rewarded ? "ad.reward_earned" : "ad.thanks");
    }

    /// <summary>The card's words for its ad, again after a change of language.</summary>
    private void SayCard()
    {
        if (_ad == null) return;
        var texts = PlayerTexts.Of(Runtime);
        _line.Value = texts.Get(Sponsors[_ad.Id % Sponsors.Length].Line);
        _kind.Value = texts.Get(_ad.Kind == AdKind.RewardedVideo ? "ad.kind_rewarded" : "ad.kind");
        _install.Value = texts.Get("ad.install");
    }

    /// <summary>The player closes the card: after the countdown that completes the ad, before it fails it.</summary>
    public void Close()
    {
        if (_ad is not { } ad) return;
        if (Finished) ad.Complete();
        else ad.Fail();
        _ad = null;
        GameObject.SetActive(false);
        ReleasePause();
        Closed?.Invoke();
    }

    private void ReleasePause()
    {
        _pause?.Dispose();
        _pause = null;
    }

    private void OnLanguage()
    {
        SayCard();
        _shownSeconds = -1;
        Refresh();
    }

    protected override void OnDestroy()
    {
        ReleasePause();
        PlayerTexts.Of(Runtime).Changed -= OnLanguage;
    }
}
