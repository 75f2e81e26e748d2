using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Input;

/// <summary>
/// Button prompts on the play screen's buttons for a player without a mouse: the key that presses each (U, H, R,
/// Esc) while the keyboard is in use, the controller's button (LB, X, Y, Start, in the controller's colours) while
/// a controller is, nothing while the pointer is. They are put on a play screen the first time a key or button is
/// used there and follow the device used last.
/// </summary>
public sealed class InputPrompts : Component
{
    public const string NAME = "InputPrompts";
    public const float SIZE = 66f;

    public static readonly Color PadGreen = Color.FromHex("#5DC84A"), PadRed = Color.FromHex("#F0584A"),
        PadBlue = Color.FromHex("#4A9BF0"), PadYellow = Color.FromHex("#F5C531");
    private static readonly Color KeyInk = Color.FromHex("#3A2A1C");

    /// <summary>One prompt: the picture under it and its letter, for the keyboard and for a controller.</summary>
    public sealed record Prompt(GameObject Root, Image Face, Text Label, string Key, string Pad, Color PadColor);

    private readonly List<Prompt> _prompts = new();
    private GamePlayManager? _dressed;
    private InputDevice? _shown;

    public IReadOnlyList<Prompt> Prompts => _prompts;

    public static InputPrompts Install(EngineRuntime rt)
    {
        var go = rt.CreateObject(NAME);
        rt.DontDestroyOnLoad(go);
        return go.AddComponent<InputPrompts>();
    }

    protected override void Update()
    {
        var device = Runtime.Input.LastDevice;
        var gpm = GamePlayManager.instance;
        if (gpm is { IsDestroyed: false } && gpm != _dressed && device != InputDevice.Pointer)
        {
            _prompts.Clear();
            _dressed = gpm;
            Dress(gpm);
            _shown = null;
        }
        if (_shown == device || _dressed is null or { IsDestroyed: true }) return;
        _shown = device;
        foreach (var p in _prompts) Show(p, device);
    }

    private void Dress(GamePlayManager gpm)
    {
        Add(gpm.btnUndo, "U", "LB", Color.White, left: true);
        Add(gpm.btnSuggest, "H", "X", PadBlue, left: true);
        Add(gpm.btnShuffle, "R", "Y", PadYellow, left: true);
        Add(gpm.btnPause, "Esc", "Start", Color.White, left: false);
    }

    private void Add(QKUIButton? button, string key, string pad, Color padColor, bool left)
    {
        if (button == null || button.IsDestroyed) return;
        Runtime.Build(() =>
        {
            var anchor = left ? new Vector2(0.12f, 0.12f) : new Vector2(0.92f, 0.12f);
            var face = UiKit.Image(button.GameObject, "Prompt", "prompt_key", anchor, Vector2.Zero, new Vector2(SIZE, SIZE));
            face.RaycastTarget = false;
            var label = UiKit.Text(face.GameObject, "Label", key, UiKit.Center, new Vector2(0, 3), new Vector2(SIZE * 2, SIZE), 34, outline: Color.Clear);
            label.OutlineWidth = 0;
            var prompt = new Prompt(face.GameObject, face, label, key, pad, padColor);
            face.GameObject.SetActive(false);
            _prompts.Add(prompt);
        });
    }

    private static void Show(Prompt p, InputDevice device)
    {
        if (p.Root.IsDestroyed) return;
        if (device == InputDevice.Pointer) { p.Root.SetActive(false); return; }
        bool pad = device == InputDevice.Pad;
        string text = pad ? p.Pad : p.Key;
        // A round controller button; a key cap or a long name (Start) widens to fit.
        bool round = pad && text.Length <= 2;
        p.Face.Sprite = GameSprites.UISpriteOrNull(round ? "prompt_round" : "prompt_key");
        p.Face.Type = round ? ImageType.Simple : ImageType.Sliced;
        p.Face.Color = pad && !round ? new Color(0.17f, 0.18f, 0.27f) : Color.White;
        var rect = p.Root.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(text.Length <= 1 || round ? SIZE : SIZE + 18 * (text.Length - 1), SIZE);
        p.Label.Value = text;
        p.Label.FontSize = text.Length > 3 ? 26 : 34;
        p.Label.Color = pad ? p.PadColor : KeyInk;
        p.Root.SetActive(true);
    }
}
