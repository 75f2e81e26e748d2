using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// A banner at the top of the screen, over every scene, that tells the player once per run when their progress
/// cannot be written ("Progress can't be saved: ..."). The store keeps retrying by itself; the banner only
/// makes sure the player does not play on unaware. It goes away after a few seconds or at a tap.
/// </summary>
public sealed class SaveProblemBanner : Component
{
    public const string NAME = "SaveProblemBanner";
    public const float SHOWN_SECONDS = 8f;

    private GameObject? _panel;
    private Text? _text;
    private double _hideAt;
    private bool _told;

    public bool IsShown => _panel?.ActiveSelf == true;
    public string Message => _text?.Value ?? "";

    /// <summary>
    /// Puts the banner's canvas, one that survives scene loads, in place. The panel itself is built the first
    /// time it has something to say, so its art is not loaded at start.
    /// </summary>
    public static SaveProblemBanner Install(EngineRuntime rt)
    {
        var canvas = UiKit.Canvas(rt, NAME, "Top", 900);
        rt.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<SaveProblemBanner>();
    }

    private void BuildPanel()
    {
        Runtime.Build(() =>
        {
            var panel = UiKit.Image(GameObject, "Panel", "panel_red", UiKit.Top, new Vector2(0, -40), new Vector2(1000, 190));
            _text = UiKit.Text(panel.GameObject, "Text", "", UiKit.Center, new Vector2(0, 4), new Vector2(920, 160), 42);
            _text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            _panel = panel.GameObject;
            // A tap on the banner puts it away; it stops the tap from reaching the board under it.
            panel.GameObject.AddComponent<Button>().OnClick.AddListener(Hide);
        });
    }

    protected override void Update()
    {
        if (IsShown)
        {
            if (Runtime.Time.RealtimeAsDouble >= _hideAt) Hide();
            return;
        }
        if (_told || Runtime.Preferences.SaveProblem is not { } reason) return;
        _told = true;
        if (_panel == null) BuildPanel();
        _text!.Say("banner.save_problem", reason);
        _hideAt = Runtime.Time.RealtimeAsDouble + SHOWN_SECONDS;
        _panel!.SetActive(true);
        Runtime.Log.Warning($"Progress can't be saved: {reason}");
    }

    public void Hide() => _panel?.SetActive(false);
}
