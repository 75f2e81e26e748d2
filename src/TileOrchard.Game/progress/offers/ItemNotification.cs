using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Progress.Shop;

namespace TileOrchard.Game.Progress.Offers;

/// <summary>
/// One toast. It animates on its own from the moment it is made: after 0.1 s, over 0.5 s, it rises 300
/// units while its background and text fade out, and then it is gone.
/// </summary>
public sealed class ItemNotification : Component
{
    public const float FADE_DELAY = 0.1f;
    public const float FADE_DURATION = 0.5f;
    public const float RISE = 300f;

    /// <summary>Makes one toast under a parent: the toast template of a screen built in code.</summary>
    public delegate ItemNotification Template(GameObject parent);

    public Image bg = null!;
    public Text txtContent = null!;

    public string Content => txtContent.Value;

    /// <summary>The toasts the shop and the saves raise by their English words, and the keys of their texts.</summary>
    private static readonly Dictionary<string, string> Known = new(StringComparer.Ordinal)
    {
        [ItemShop.NOT_ENOUGH_COIN] = "toast.not_enough_coin",
        [ItemShop.BUY_SUCCESS] = "toast.buy_success",
        [ItemShop_VideoCoin.CLAIM_FAIL] = "toast.claim_fail",
        [PendingPurchases.DAMAGED_NOTICE] = "toast.purchase_damaged",
    };

    public void Init(string? content) => Init(content, FADE_DELAY);

    /// <summary>Shows <paramref name="content"/>, held <paramref name="hold"/> seconds before it rises and fades.</summary>
    public void Init(string? content, float hold)
    {
        if (content != null && LangTexts.IsKey(content)) txtContent.Say(content);
        else txtContent.Show(content != null && Known.TryGetValue(content, out var key) ? Texts.Get(key) : content ?? "");
        var rect = bg.RectTransform;
        var text = txtContent;
        var outline = text.OutlineColor;
        float textAlpha = text.Color.A, outlineAlpha = outline.A;
        float y0 = rect.AnchoredPosition.Y;
        Runtime.Tweens.Sequence()
            .Insert(hold, Runtime.Tweens.To(() => bg.Color.A, a => bg.Color = bg.Color.WithAlpha(a), 0f, FADE_DURATION).SetEase(Ease.InExpo))
            .Insert(hold, Runtime.Tweens.To(() => rect.AnchoredPosition.Y - y0, dy => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y0 + dy),
                RISE, FADE_DURATION).SetEase(Ease.OutQuad))
            .Insert(hold, Runtime.Tweens.Value(1f, 0f, FADE_DURATION, k =>
            {
                text.Color = text.Color.WithAlpha(textAlpha * k);
                text.OutlineColor = text.OutlineColor.WithAlpha(outlineAlpha * k);
            }).SetEase(Ease.InExpo))
            .OnComplete(() => Runtime.Destroy(GameObject))
            .SetLink(this);
    }
}
