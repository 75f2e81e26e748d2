using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Progress.Chest;

/// <summary>
/// The menu's chest button: the stars collected towards the chest as "N/15" and a fill; full, it pulses and
/// opens the chest, emptying the counter first (stars past 15 are not kept).
/// </summary>
public sealed class StarChestButton : Component
{
    public const float FILL_SECONDS = 0.2f;

    public QKUIButton btnChest = null!;
    public Text txtChest = null!;
    public Image imgChest = null!;

    private Tween? _fill;
    private Tween? _pulse;

    /// <summary>Whether the full chest's pulse runs.</summary>
    public bool IsPulsing => _pulse != null;

    protected override void Start()
    {
        btnChest.OnPointerClickCallBack_Completed.AddListener(TouchChest);
        // Below its count the button takes no press; a tap on it is still answered, with how far the chest is.
        if (btnChest.GetComponent<ChestNotYet>() == null) btnChest.GameObject.AddComponent<ChestNotYet>();
        Init_Button();
    }

    /// <summary>What a tap on the chest says before it is full.</summary>
    public static string NotYetText(int stars)
    {
        int need = Math.Max(1, Config.CHEST_STAR_MAX - stars);
        return need == 1 ? Texts.Get("chest.not_yet_one") : Texts.Format("chest.not_yet_many", CountTexts.Plain(need));
    }

    /// <summary>Hears taps on the chest button while it takes none: a toast says how many stars are still needed.</summary>
    private sealed class ChestNotYet : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e)
        {
            if (Count >= Config.CHEST_STAR_MAX) return;
            NotificationPopup.instance?.AddNotification(NotYetText(Count), NotificationPopup.READING_HOLD);
        }
    }

    protected override void OnDestroy() => btnChest?.OnPointerClickCallBack_Completed.RemoveAllListeners();

    private static int Count => Config.GetChestCountStar();

    public void Init_Button()
    {
        ShowCount(Count);
        _fill?.Kill();
        float to = Math.Clamp(Count / (float)Config.CHEST_STAR_MAX, 0f, 1f);
        _fill = Runtime.Tweens.To(() => imgChest.FillAmount, f => imgChest.FillAmount = f, to, FILL_SECONDS).SetLink(this);
        if (Count >= Config.CHEST_STAR_MAX) btnChest.Interactable = true;
        else
        {
            StopPulse();
            btnChest.Interactable = false;
        }
    }

    private void ShowCount(int count)
    {
        txtChest.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, Config.CHEST_STAR_MAX);
        imgChest.FillAmount = 0f;
    }

    /// <summary>The menu's opening show calls this: a full chest pulses for ever.</summary>
    public void SetAnimation()
    {
        if (Count < Config.CHEST_STAR_MAX) return;
        StopPulse();
        var t = btnChest.Transform;
        _pulse = t.ScaleTo(new Vector3(0.1f, 0.1f, 0f), 0.3f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(this);
    }

    private void StopPulse()
    {
        if (_pulse == null) return;
        _pulse.Kill();
        _pulse = null;
        btnChest.Transform.LocalScale = Vector3.One;
    }

    public void TouchChest()
    {
        btnChest.Interactable = false;
        Config.SetChestCountStar(0);
        ShowCount(Count);
        _fill?.Kill();
        StopPulse();
        Screens.Menu?.OpenChestPopup(true);
    }
}
