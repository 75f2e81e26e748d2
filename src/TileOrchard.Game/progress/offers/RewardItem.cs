using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// One reward label: the item's picture with its count as "+N". The label starts hidden and pops in with
/// <see cref="ShowView"/>; the reward popup and the star chest lay out as many as they grant.
/// </summary>
public sealed class RewardItem : Component
{
    /// <summary>Makes one label under a parent: what a label template is for screens built in code.</summary>
    public delegate RewardItem Template(GameObject parent);

    public Text txtCountItem = null!;
    public ConfigItemShopData? configItemShopData;
    public QKUIView view = null!;

    public void InitSpinItem(ConfigItemShopData data)
    {
        configItemShopData = data;
        txtCountItem.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", data.countItem);
        view.GameObject.SetActive(false);
    }

    public void ShowView()
    {
        view.GameObject.SetActive(true);
        view.ShowView();
    }

    /// <summary>
    /// Replaces the labels under <paramref name="content"/> with one per reward, in list order, centred in a
    /// row: <paramref name="maxSpacing"/> apart at most, a long list sharing <see cref="RewardPopup.ROW_WIDTH"/>.
    /// A reward without a template gets no label but keeps its place.
    /// </summary>
    public static void LayOutRow(RectTransform content, List<ConfigItemShopData> rewards, float maxSpacing,
        Func<Config.SHOPITEM, Template?> templateOf, List<RewardItem> labels)
    {
        foreach (var child in content.Transform.Children.ToList()) content.Runtime.Destroy(child.GameObject);
        labels.Clear();
        float spacing = rewards.Count > 1 ? Math.Min(maxSpacing, RewardPopup.ROW_WIDTH / (rewards.Count - 1)) : 0;
        for (int i = 0; i < rewards.Count; i++)
        {
            var data = rewards[i];
            var make = templateOf(data.shopItemType);
            if (make == null) continue;
            var item = make(content.GameObject);
            item.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (rewards.Count - 1) / 2f) * spacing, 0);
            item.InitSpinItem(data);
            labels.Add(item);
        }
    }

    /// <summary>The light behind a reward turning for good: -90 degrees a second, each loop going on from where the last one stopped.</summary>
    public static void TurnLight(Transform light, Component owner) =>
        owner.Runtime.Tweens.To(() => light.LocalRotation, a => light.LocalRotation = a, -90f, 1f)
            .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetTarget(light).SetLink(owner);
}
