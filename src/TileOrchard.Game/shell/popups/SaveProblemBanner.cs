using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// A banner at the top of the screen, over every scene, that tells the player once per run when their progress
/// cannot be written ("Progress can't be saved: ..."). The store keeps retrying by itself; the banner only
/// makes sure the player does not play on unaware. It goes away after a few seconds or at a tap.
/// </summary>
public sealed class SaveProblemBanner : Component
{
    public const string NAME = "SaveProblemBanner";
    public const float SHOWN_SECONDS = 8f;

    private GameObject _panel = null!;
    private Text _text = null!;
    private double _hideAt;
    private bool _told;

    public bool IsShown => _panel.ActiveSelf;
    public string Message => _text.Value;

    /// <summary>Builds the banner on a canvas of its own that survives scene loads.</summary>
    public static SaveProblemBanner Install(EngineRuntime rt)
    {
        var canvas = UiKit.Canvas(rt, NAME, "Top", 900);
        rt.DontDestroyOnLoad(canvas.GameObject);
        var panel = UiKit.Image(canvas.GameObject, "Panel", "panel_red", UiKit.Top, new Vector2(0, -40), new Vector2(1000, 190));
        var text = UiKit.Text(panel.GameObject, "Text", "", UiKit.Center, new Vector2(0, 4), new Vector2(920, 160), 42);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var banner = canvas.GameObject.AddComponent<SaveProblemBanner>();
        banner._panel = panel.GameObject;
        banner._text = text;
        // A tap on the banner puts it away; it stops the tap from reaching the board under it.
        panel.GameObject.AddComponent<Button>().OnClick.AddListener(banner.Hide);
        panel.GameObject.SetActive(false);
        return banner;
    }

    protected override void Update()
    {
        if (_panel.ActiveSelf)
        {
            if (Runtime.Time.RealtimeAsDouble >= _hideAt) Hide();
            return;
        }
        if (_told || Runtime.Preferences.SaveProblem is not { } reason) return;
        _told = true;
        _text.Value = $"Progress can't be saved: {reason}";
        _hideAt = Runtime.Time.RealtimeAsDouble + SHOWN_SECONDS;
        _panel.SetActive(true);
        Runtime.Log.Warning(_text.Value);
    }

    public void Hide() => _panel.SetActive(false);
}
