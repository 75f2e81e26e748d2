/*
 * Builds a scene by hand in which button and panel animation presets can be watched side by side.
 * Register stores a builder under the scene name, and that builder calls Build, which creates the
 * camera, the canvas and every widget, then wires the buttons to the views through their
 * completed-click callbacks. Place, Label and TextButton are the shared construction helpers. With
 * autoplay on, a component on the canvas takes the views and buttons from Build and drives them
 * from its own clock, going through the same ShowView and OnPointerClick calls.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// A bench for looking at the button and panel animations: booster buttons, a green text button that
/// opens a panel, a pulsing play button. Not part of the game's scene list; register it by hand
/// (<see cref="Register"/> with the UI atlas's look-up, <c>n => GameSprites.UISpriteOrNull(n)</c>, then load
/// <see cref="SCENE"/>) when tuning the presets. With
/// <paramref name="autoplay"/> it shows, presses and hides things on its own, for screenshots.
/// </summary>
public static class UiGallery
{
    public const string SCENE = "UiGallery";

    public static void Register(EngineRuntime rt, Func<string, Sprite?> pictures, bool autoplay = true) =>
        rt.Scenes.Register(SCENE, scene => Build(rt, pictures, autoplay));

    /// <summary>
    /// The pictures look-up may answer null, and its result goes straight into the Sprite
    /// properties, so a missing picture does not stop the build here. Presets are looked up by
    /// name, so the strings below must match keys of the preset table.
    /// </summary>
    public static void Build(EngineRuntime rt, Func<string, Sprite?> pictures, bool autoplay)
    {
        var presets = UIAnimationPresets.Of(rt);
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -1000);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromHex("#FCE9D6");

        var canvasGo = rt.CreateObject("Canvas");
        canvasGo.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        canvasGo.AddComponent<Canvas>().SortingLayerName = "UI";
        var root = canvasGo;

        var bg = RectTransform.Create(root, "Background").Stretch();
        bg.GameObject.AddComponent<Image>().Sprite = pictures("background_menu");

        Label(root, "Title", "Animation bench", new Vector2(0, 800), 76, Color.FromHex("#B4582A"));

        // Each entry is object name, icon sprite and preset key. The key does double duty: it
        // picks the animation data and, in the loop, the button's animation type.
        var boosters = new[] { ("Undo", "icon_undo", "ButtonPunch"), ("Suggest", "icon_suggest", "ButtonPunchWobble"), ("Shuffle", "icon_shuffle", "ButtonState") };
        var boosterButtons = new List<QKUIButton>();
        for (int i = 0; i < boosters.Length; i++)
        {
            var (name, icon, preset) = boosters[i];
            // Columns are 300 apart and centred for exactly three entries: i = 0, 1, 2 gives x =
            // -300, 0, 300. A fourth would land at 600 and leave the row off centre.
            var rect = Place(root, name, new Vector2(-300 + 300 * i, -700), new Vector2(190, 190));
            rect.GameObject.AddComponent<Image>().Sprite = pictures("booster_button");
            var iconRect = Place(rect.GameObject, "Icon", Vector2.Zero, new Vector2(110, 110));
            var img = iconRect.GameObject.AddComponent<Image>();
            img.Sprite = pictures(icon);
            // Icon and badge lie over the button's own image, so they are taken out of raycasts to
            // leave pointer hits to the button.
            img.RaycastTarget = false;
            var badge = Place(rect.GameObject, "Badge", new Vector2(66, 66), new Vector2(64, 64));
            var badgeImg = badge.GameObject.AddComponent<Image>();
            badgeImg.Sprite = pictures("count_badge");
            badgeImg.RaycastTarget = false;
            // Sample counts only: the three badges read 3, 2 and 1.
            Label(badge.GameObject, "Count", (3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, 38, Color.White);
            var type = preset == "ButtonState" ? ButtonAnimationType.State : ButtonAnimationType.Punch;
            var b = QKUIButton.Create(rect, presets[preset], type);
            b.OnPointerClick_QKUIButtonBehavior.isType_State_Reset = true;
            boosterButtons.Add(b);
        }

        // The panel, popup-style: a view that scales in and out, with its own close button.
        var panel = Place(root, "Panel", new Vector2(0, 150), new Vector2(860, 900));
        var panelImg = panel.GameObject.AddComponent<Image>();
        panelImg.Sprite = pictures("panel");
        panelImg.Type = ImageType.Sliced;
        var ribbon = Place(panel.GameObject, "Ribbon", new Vector2(0, 440), new Vector2(700, 150));
        var ribbonImg = ribbon.GameObject.AddComponent<Image>();
        ribbonImg.Sprite = pictures("ribbon_orange");
        ribbonImg.Type = ImageType.Sliced;
        Label(ribbon.GameObject, "Title", "Well done!", new Vector2(0, 10), 64, Color.White);
        var chest = Place(panel.GameObject, "Chest", new Vector2(0, 90), new Vector2(300, 300));
        chest.GameObject.AddComponent<Image>().Sprite = pictures("chest_open");
        Label(panel.GameObject, "Text", "+50 coins", new Vector2(0, -140), 60, Color.FromHex("#7A4A1E"));
        var view = panel.GameObject.AddComponent<QKUIView>().Setup(presets["PopupShowScale"], presets["PopupHideScale"]);
        // The chest has its own view inside the panel, so its pop plays separately from the
        // panel's scaling. It has no hide animation because it goes away with its parent.
        var chestView = chest.GameObject.AddComponent<QKUIView>().Setup(presets["RewardPop"], null);

        var collect = TextButton(panel.GameObject, "Collect", "Collect", new Vector2(0, -330), "button_green", presets["ButtonPunch"], pictures);
        collect.OnPointerClickCallBack_Completed.AddListener(view.HideView);

        var open = TextButton(root, "Open", "Open", new Vector2(0, -440), "button_orange", presets["ButtonPunch"], pictures);
        // Both views must be started here, since showing the panel does not by itself call the
        // chest's ShowView.
        open.OnPointerClickCallBack_Completed.AddListener(() => { view.ShowView(); chestView.ShowView(); });
        var openView = open.GameObject.AddComponent<QKUIView>().Setup(presets["SlideInBottom"], null);
        UIAnimator.PlayLoop(open, presets["LoopPulse"].GetAnimation());

        // The driver sits on the canvas because Init switches off the panel and the Open button;
        // on either of those it would be switched off too.
        if (autoplay) canvasGo.AddComponent<GalleryAutoplay>().Init(view, chestView, openView, boosterButtons, collect);
    }

    private static RectTransform Place(GameObject parent, string name, Vector2 pos, Vector2 size) =>
        RectTransform.Create(parent, name).Place(new Vector2(0.5f, 0.5f), pos, size);

    /// <summary>
    /// The box is 700 wide whatever the parent, and 1.4 times the font size high, so size 60 gives
    /// a height of 84.
    /// </summary>
    private static void Label(GameObject parent, string name, string text, Vector2 pos, float size, Color color)
    {
        var rt = Place(parent, name, pos, new Vector2(700, size * 1.4f));
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.OutlineColor = new Color(0, 0, 0, 0.25f);
    }

    private static QKUIButton TextButton(GameObject parent, string name, string text, Vector2 pos, string sprite, UIAnimationData click, Func<string, Sprite?> pictures)
    {
        var rect = Place(parent, name, pos, new Vector2(420, 150));
        var img = rect.GameObject.AddComponent<Image>();
        img.Sprite = pictures(sprite);
        img.Type = ImageType.Sliced;
        Label(rect.GameObject, "Text", text, new Vector2(0, 6), 64, Color.White);
        return QKUIButton.Create(rect, click);
    }

    /// <summary>Runs the bench through its moves on a fixed timeline, so a screenshot at a given second
    /// catches a given moment: 0.2 s open slides in, 0.8 s panel shows, 2.0 s boosters pressed, 3.0 s panel hides.</summary>
    private sealed class GalleryAutoplay : Component
    {
        private QKUIView _panel = null!, _chest = null!, _open = null!;
        private List<QKUIButton> _boosters = null!;
        private QKUIButton _collect = null!;
        private double _t;
        /// <summary>
        /// Number of moves already made; each move runs only at its own value, so it happens once,
        /// and at 4 the timeline is over.
        /// </summary>
        private int _step;

        /// <summary>
        /// Must run before the first Update, since the fields hold null until then. Panel and Open
        /// button start switched off so that their ShowView calls begin from hidden; the chest is
        /// covered by its parent.
        /// </summary>
        public void Init(QKUIView panel, QKUIView chest, QKUIView open, List<QKUIButton> boosters, QKUIButton collect)
        {
            (_panel, _chest, _open, _boosters, _collect) = (panel, chest, open, boosters, collect);
            _panel.GameObject.SetActive(false);
            _open.GameObject.SetActive(false);
        }

        protected override void Update()
        {
            // Unscaled time keeps the timeline on schedule whatever the game's time scale is.
            _t += Runtime.Time.UnscaledDeltaTime;
            // These are separate ifs in ascending order, so a long frame catches up without
            // skipping: if the first delta is 1.0 s, steps 0 and 1 both run in that Update and
            // _step ends at 2.
            if (_step == 0 && _t >= 0.2) { _step++; _open.ShowView(); }
            if (_step == 1 && _t >= 0.8) { _step++; _panel.ShowView(); _chest.ShowView(); }
            // The click block is cleared before each press, as all three presses fall in the same
            // frame.
            if (_step == 2 && _t >= 2.0) { _step++; foreach (var b in _boosters) { b.BlockAllButtonClicks = false; b.OnPointerClick(); } }
            // Presses Collect instead of hiding the panel directly, so the hide comes through the
            // listener Build attached and starts when the button raises its completed callback.
            if (_step == 3 && _t >= 3.0) { _step++; _collect.OnPointerClick(); }
        }
    }
}
