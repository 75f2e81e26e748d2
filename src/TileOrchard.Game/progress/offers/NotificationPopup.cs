using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The toasts of a scene ("Buy Success!", "Not enough Coin!", "Claim Reward Fail!"): each
/// <see cref="AddNotification"/> makes a new one that rises and fades by itself, so several may be on
/// screen at once. <see cref="Build"/> puts the toasts' canvas into a scene, above its popups.
/// </summary>
public sealed class NotificationPopup : Component
{
    public const string CANVAS = "NotificationCanvas";
    /// <summary>Over the popups of the play screen and the incentive popup, under the loading mask.</summary>
    public const int SORTING_ORDER = 50;

    public static NotificationPopup? instance;

    public ItemNotification.Template? template;

    /// <summary>The toasts that are still on screen, oldest first.</summary>
    public IEnumerable<ItemNotification> Toasts => Transform.Children
        .Select(c => c.GameObject)
        .Where(go => !go.IsDestroyed && go.ActiveSelf)
        .Select(go => go.GetComponent<ItemNotification>())
        .Where(n => n != null && !n.IsDestroyed)!;

    // Messages raised before any scene had toasts (at start), shown by the first toasts that come up.
    private static readonly List<string> s_waiting = new();

    /// <summary>Shows <paramref name="content"/> now when toasts are up, else on the first that come up; once either way.</summary>
    public static void ShowWhenUp(string content)
    {
        if (instance is { IsDestroyed: false } up) up.AddNotification(content);
        else if (!s_waiting.Contains(content)) s_waiting.Add(content);
    }

    /// <summary>What waits for the toasts to come up.</summary>
    public static IReadOnlyList<string> Waiting => s_waiting;

    internal static void ResetForTests()
    {
        s_waiting.Clear();
        instance = null;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        foreach (var content in s_waiting.ToArray()) AddNotification(content);
        s_waiting.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddNotification(string? content)
    {
        SoundManager.instance?.PlaySound_Notification();
        if (template == null) return;
        template(GameObject).Init(content);
    }

    /// <summary>The toasts' canvas with its template, for any scene that has offers. Call while the scene is built.</summary>
    public static NotificationPopup Build(EngineRuntime rt)
    {
        NotificationPopup popup = null!;
        rt.Build(() =>
        {
            var canvas = UiKit.Canvas(rt, CANVAS, "Popup", SORTING_ORDER).GameObject;
            var root = RectTransform.Create(canvas, "NotificationPopup").Stretch().GameObject;
            popup = root.AddComponent<NotificationPopup>();
            popup.template = MakeToast;
        });
        return popup;
    }

    /// <summary>A dark rounded strip a little above the middle, with the message in white.</summary>
    public static ItemNotification MakeToast(GameObject parent)
    {
        var holder = RectTransform.Create(parent, "ItemNotification").Stretch().GameObject;
        var toast = holder.AddComponent<ItemNotification>();
        toast.bg = UiKit.Image(holder, "Bg", "toast", UiKit.Center, new Vector2(0, 260), new Vector2(760, 150), new Color(1, 1, 1, 0.95f));
        toast.bg.RaycastTarget = false;
        toast.txtContent = UiKit.Text(toast.bg.GameObject, "TxtContent", "", UiKit.Center, new Vector2(0, 4), new Vector2(700, 110), 60,
            outline: new Color(0f, 0f, 0f, 0.6f));
        toast.txtContent.OutlineWidth = 3f;
        return toast;
    }
}
