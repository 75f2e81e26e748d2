using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Progress.Offers;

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
        txtCountItem.Value = CountTexts.Plus(data.countItem);
        view.GameObject.SetActive(false);
    }

    public void ShowView()
    {
        view.GameObject.SetActive(true);
        view.ShowView();
    }

    /// <summary>
    /// Shows one label per reward under <paramref name="content"/>, in list order, centred in a row:
    /// <paramref name="maxSpacing"/> apart at most, a long list sharing <see cref="RewardPopup.ROW_WIDTH"/>.
    /// A reward without a template gets no label but keeps its place. Labels made for an earlier row stay
    /// under the content, switched off, and are dressed again for a reward of their kind, so a row shown
    /// again builds nothing.
    /// </summary>
    public static void LayOutRow(RectTransform content, List<ConfigItemShopData> rewards, float maxSpacing,
        Func<Config.SHOPITEM, Template?> templateOf, List<RewardItem> labels)
    {
        labels.Clear();
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
        float spacing = rewards.Count > 1 ? Math.Min(maxSpacing, RewardPopup.ROW_WIDTH / (rewards.Count - 1)) : 0;
        for (int i = 0; i < rewards.Count; i++)
        {
            var data = rewards[i];
            var item = KeptLabel(content, data.shopItemType, labels);
            if (item == null)
            {
                if (templateOf(data.shopItemType) is not { } make) continue;
                item = make(content.GameObject);
            }
            // In list order, as a row made anew would lie.
            item.GameObject.SetActive(true);
            item.Transform.SetAsLastSibling();
            item.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (rewards.Count - 1) / 2f) * spacing, 0);
            item.InitSpinItem(data);
            labels.Add(item);
        }
    }

    /// <summary>A label of <paramref name="kind"/> under <paramref name="content"/> that this row has not taken yet.</summary>
    private static RewardItem? KeptLabel(RectTransform content, Config.SHOPITEM kind, List<RewardItem> taken)
    {
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.IsDestroyed || go.GetComponent<RewardItem>() is not { configItemShopData: { } shown } label) continue;
            if (shown.shopItemType == kind && !Taken(taken, label)) return label;
        }
        return null;
    }

    private static bool Taken(List<RewardItem> taken, RewardItem label)
    {
        for (int i = 0; i < taken.Count; i++)
            if (ReferenceEquals(taken[i], label)) return true;
        return false;
    }
}
