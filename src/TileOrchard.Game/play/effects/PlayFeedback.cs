using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Play.Effects;

/// <summary>
/// The play screen's answer to the player: a burst of fruit-coloured bits, sparkles and a ring at each
/// cleared triple with a "+3" flying up to the star bar; a call-out ("Nice!", "Great!", "Amazing!") for
/// triples cleared close after each other; the bar's last free place glowing red while six are taken;
/// confetti over the win. Every emitter, text and glow is made with the screen, so play allocates nothing.
/// </summary>
public sealed class PlayFeedback : Component
{
    public const string OBJECT = "PlayFeedback";
    /// <summary>Triples cleared within this many seconds of the one before make a combo.</summary>
    public const float COMBO_WINDOW = 3f;
    public static readonly string[] ComboCalls = { "combo.nice", "combo.great", "combo.amazing" };
    private const int SCORE_POPS = 4;
    private const float POP_TIME = 1.0f;

    public static PlayFeedback? instance;

    public ParticleEmitter bits = null!, sparks = null!, rings = null!, confetti = null!;
    public SpriteRenderer barGlow = null!;
    public Text comboText = null!;
    public Canvas canvas = null!;
    private RectTransform? _root;
    private RectTransform CanvasRoot => _root ??= canvas.RectTransform ?? canvas.GetComponent<RectTransform>()!;
    private readonly Text[] _pops = new Text[SCORE_POPS];
    private readonly Text[] _calls = new Text[ComboCalls.Length];
    private readonly Vector2[] _popFrom = new Vector2[SCORE_POPS];
    private readonly float[] _popAge = new float[SCORE_POPS];
    private float _lastTriple = float.NegativeInfinity, _comboAge = float.PositiveInfinity, _glowTime;
    private int _combo;
    private bool _celebrated, _glowing;
    private float _wonFor;
    private const float CELEBRATE_AFTER = 0.3f;

    /// <summary>Triples in the current run of close ones (1 after a lone one).</summary>
    public int Combo => _combo;
    /// <summary>The call-out showing now, or null.</summary>
    public string? ComboCall => _comboAge < 1.2f ? comboText.Value : null;
    /// <summary>"+3"s on their way to the star bar now.</summary>
    public int ScorePopsShowing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SCORE_POPS; i++) if (!float.IsPositiveInfinity(_popAge[i])) n++;
            return n;
        }
    }
    public bool BarGlowing => _glowing;
    public bool Celebrated => _celebrated;
    private bool _held;

    // Item types 1 to 20 in order; the special tile (and anything else) takes the last.
    private static readonly Color[] FruitColours =
    {
        Color.FromHex("#F0413A"), Color.FromHex("#FFD93B"), Color.FromHex("#9B59D0"), Color.FromHex("#F2384F"),
        Color.FromHex("#6BCB4A"), Color.FromHex("#D6263B"), Color.FromHex("#FFE24A"), Color.FromHex("#FF9A2E"),
        Color.FromHex("#F5C542"), Color.FromHex("#B5D94A"), Color.FromHex("#E8402E"), Color.FromHex("#8CC63F"),
        Color.FromHex("#4F6FD8"), Color.FromHex("#FF8A26"), Color.FromHex("#8E4FB8"), Color.FromHex("#4CAF50"),
        Color.FromHex("#FFD23F"), Color.FromHex("#A8724A"), Color.FromHex("#7BC043"), Color.FromHex("#E85A4F"),
        Color.FromHex("#4CC77A"),
    };

    /// <summary>The colour a fruit's burst takes.</summary>
    public static Color FruitColour(ITEM_TYPE type)
    {
        int i = (int)type - 1;
        return FruitColours[i >= 0 && i < FruitColours.Length - 1 ? i : FruitColours.Length - 1];
    }

    private static readonly Color[] ConfettiColours =
    {
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFC145"), Color.FromHex("#3EC1D3"), Color.FromHex("#7AE582"),
        Color.FromHex("#B388FF"), Color.FromHex("#FF8FC7"), Color.FromHex("#FFFFFF"),
    };

    public static PlayFeedback Build(EngineRuntime rt)
    {
        var go = rt.CreateObject(OBJECT);
        var fb = go.AddComponent<PlayFeedback>();
        var fx = EffectAtlases.Fx(rt);
        ParticleEmitter Emitter(string name, int capacity, string layer, int order, params string[] sprites)
        {
            var e = go.CreateChild(name).AddComponent<ParticleEmitter>();
            e.Sprites = EffectAtlases.FxSprites(rt, sprites);
            e.Prepare(capacity);
            e.SortingLayerName = layer;
            e.SortingOrder = order;
            return e;
        }

        var bits = fb.bits = Emitter("Bits", 96, "Effect", -2, "fx_dot", "fx_confetti_round");
        bits.LifetimeMin = 0.45f; bits.LifetimeMax = 0.8f;
        bits.SpeedMin = 3.5f; bits.SpeedMax = 9f;
        bits.Drag = 3f;
        bits.Gravity = new Vector2(0, -9f);
        bits.StartScale = 1.3f; bits.EndScale = 0.2f;
        bits.SizeJitter = 0.5f;
        bits.EndColor = Color.White.WithAlpha(0.2f);

        var sparks = fb.sparks = Emitter("Sparks", 36, "Effect", -1, "fx_star");
        sparks.LifetimeMin = 0.45f; sparks.LifetimeMax = 0.75f;
        sparks.SpeedMin = 1.2f; sparks.SpeedMax = 4f;
        sparks.Drag = 2.5f;
        sparks.SpinMin = -200f; sparks.SpinMax = 200f;
        sparks.StartScale = 1.5f; sparks.EndScale = 0.1f;
        sparks.SizeJitter = 0.5f;
        sparks.Palette = new[] { Color.White, Color.FromHex("#FFF1A8"), Color.FromHex("#FFE066") };
        sparks.EndColor = Color.White.WithAlpha(0.4f);
        sparks.SpawnArea = new Vector2(0.9f, 0.3f);

        var rings = fb.rings = Emitter("Rings", 6, "Effect", -3, "fx_ring");
        rings.LifetimeMin = rings.LifetimeMax = 0.35f;
        rings.Spread = 0f;
        rings.StartScale = 0.8f; rings.EndScale = 3.4f;
        rings.StartColor = Color.White.WithAlpha(0.95f);
        rings.EndColor = Color.White.WithAlpha(0f);

        var confetti = fb.confetti = Emitter("Confetti", 200, "Popup", 1, "fx_confetti", "fx_confetti_round");
        confetti.LifetimeMin = 3.5f; confetti.LifetimeMax = 5f;
        // Drag holds the fall to a flutter (gravity over drag: 4 units a second).
        confetti.Drag = 1.2f;
        confetti.Gravity = new Vector2(0, -4.8f);
        confetti.SpinMin = -420f; confetti.SpinMax = 420f;
        confetti.SwayAmplitude = 0.35f; confetti.SwayFrequency = 0.9f;
        confetti.StartScale = 1.5f; confetti.EndScale = 1.3f;
        confetti.SizeJitter = 0.35f;
        confetti.Palette = ConfettiColours;
        confetti.StartColor = Color.White;
        confetti.EndColor = Color.White.WithAlpha(0f);

        var glowGo = go.CreateChild("BarGlow");
        var glow = fb.barGlow = glowGo.AddComponent<SpriteRenderer>();
        glow.Sprite = GameSprites.UISpriteOrNull("tile_glow", tile: true);
        glow.SortingLayerName = "Slot";
        glow.SortingOrder = 1;
        glow.Color = new Color(1f, 0.2f, 0.15f, 0.8f);
        glowGo.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        glow.Color = glow.Color.WithAlpha(0f);

        // The "+3"s and the call-out: over the HUD, under the popups, each on a canvas of its own, so one that
        // moves draws again alone while the others keep their pictures.
        var canvas = fb.canvas = UiKit.Canvas(rt, "FeedbackCanvas", "Effect", 0, go.Transform);
        for (int i = 0; i < SCORE_POPS; i++)
        {
            var root = UiKit.Canvas(rt, "ScorePopCanvas" + i, "Effect", 1 + i, go.Transform).GameObject;
            var pop = UiKit.Text(root, "ScorePop" + i, "+3", UiKit.Center, Vector2.Zero, new Vector2(300, 150), 112,
                Color.FromHex("#FFF5C2"), outline: Color.FromHex("#A2461B"));
            pop.OutlineWidth = 6;
            pop.ShadowColor = new Color(0.3f, 0.12f, 0.02f, 0.45f);
            pop.ShadowOffset = new Vector2(0, -7);
            Hide(pop);
            fb._pops[i] = pop;
            fb._popAge[i] = float.PositiveInfinity;
        }
        // Each call-out is made with the screen and keeps its words, so calling one lays nothing out.
        for (int i = 0; i < ComboCalls.Length; i++)
        {
            var root = i == 0 ? canvas.GameObject : UiKit.Canvas(rt, "ComboCanvas" + i, "Effect", 1 + SCORE_POPS + i, go.Transform).GameObject;
            var call = fb._calls[i] = UiKit.Text(root, "Combo" + i, ComboCalls[i], UiKit.Center, new Vector2(0, 430), new Vector2(900, 200), 138,
                Color.FromHex("#FFE14D"), outline: Color.FromHex("#C2410C"));
            call.OutlineWidth = 9;
            call.ShadowColor = new Color(0.35f, 0.1f, 0f, 0.5f);
            call.ShadowOffset = new Vector2(0, -10);
            Hide(call);
        }
        fb.comboText = fb._calls[0];
        _ = fx;
        return fb;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A triple was cleared around <paramref name="world"/> (its middle place).</summary>
    public void Triple(Vector3 world, ITEM_TYPE type)
    {
        var at = new Vector2(world.X, world.Y);
        var colour = FruitColour(type);
        bits.Burst(26, at, colour);
        bits.Burst(8, at, Color.White);
        sparks.Burst(12, at, Color.White);
        rings.Burst(1, at, Color.Lerp(colour, Color.White, 0.6f));
        StartScorePop(at);

        float now = Runtime.Time.Time;
        _combo = now - _lastTriple <= COMBO_WINDOW ? _combo + 1 : 1;
        _lastTriple = now;
        if (_combo >= 2)
        {
            var call = _calls[Math.Min(_combo - 2, ComboCalls.Length - 1)];
            if (call != comboText) Hide(comboText);
            comboText = call;
            _comboAge = 0f;
            SoundManager.instance?.PlaySound_Combo(_combo);
        }
    }

    /// <summary>The win popup throws the confetti itself, once its stars have landed: the board's own cue is off.</summary>
    public void HoldCelebration() => _held = true;

    /// <summary>Confetti shot up from both lower corners and drifting down over the whole width from the top.</summary>
    public void Celebrate()
    {
        if (_celebrated) return;
        _celebrated = true;
        Confetti();
    }

    /// <summary>The celebration's confetti, once more (benchmarks keep it playing).</summary>
    public void Confetti()
    {
        var cam = Runtime.MainCamera;
        float half = cam != null ? cam.OrthographicSize : PlayScene.CAMERA_SIZE;
        float side = half * 9f / 16f;
        var c = confetti;
        c.Spread = 30f;
        c.SpeedMin = 17f; c.SpeedMax = 25f;
        c.SpawnArea = new Vector2(0.3f, 0.3f);
        c.Direction = 62f;
        c.Burst(55, new Vector2(-side, -half), Color.White);
        c.Direction = 118f;
        c.Burst(55, new Vector2(side, -half), Color.White);
        c.Direction = 270f;
        c.Spread = 40f;
        c.SpeedMin = 0.5f; c.SpeedMax = 3f;
        c.SpawnArea = new Vector2(side, 1.2f);
        c.Burst(70, new Vector2(0, half + 1.5f), Color.White);
    }

    private void StartScorePop(Vector2 world)
    {
        int slot = 0;
        for (int i = 1; i < SCORE_POPS; i++)
            if (_popAge[i] > _popAge[slot]) slot = i;
        _popFrom[slot] = ToCanvas(world) + new Vector2(0, 90);
        _popAge[slot] = 0f;
        Place(slot);
    }

    private Vector2 ToCanvas(Vector2 world)
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return Vector2.Zero;
        var screen = cam.WorldToScreenPoint(new Vector3(world, 0));
        return CanvasRoot.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local) ? local - CanvasRoot.Rect.Center : Vector2.Zero;
    }

    private Vector2 ScoreTarget()
    {
        var bar = GamePlayManager.instance?.starGroup;
        if (bar == null || bar.IsDestroyed) return new Vector2(0, 760);
        var rect = bar.GetComponent<RectTransform>();
        if (rect == null) return new Vector2(0, 760);
        return CanvasRoot.ScreenToLocal(rect.ScreenCenter, out var local) ? local - CanvasRoot.Rect.Center : new Vector2(0, 760);
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        for (int i = 0; i < SCORE_POPS; i++)
        {
            if (float.IsPositiveInfinity(_popAge[i])) continue;
            _popAge[i] += dt;
            if (_popAge[i] >= POP_TIME)
            {
                _popAge[i] = float.PositiveInfinity;
                Hide(_pops[i]);
                continue;
            }
            Place(i);
        }
        if (!float.IsPositiveInfinity(_comboAge))
        {
            _comboAge += dt;
            if (_comboAge >= 1.2f)
            {
                _comboAge = float.PositiveInfinity;
                Hide(comboText);
            }
            else
            {
                float t = _comboAge;
                // In with an overshoot, a short hold, then up and away.
                float s = t < 0.18f ? Easing.Evaluate(Ease.OutBack, t / 0.18f) : 1f + 0.04f * MathF.Sin((t - 0.18f) * 9f);
                float a = t < 0.85f ? 1f : 1f - (t - 0.85f) / 0.35f;
                var r = comboText.RectTransform;
                r.Transform.LocalScale = new Vector3(s, s, 1);
                r.AnchoredPosition = new Vector2(0, 430 + (t < 0.85f ? 0 : (t - 0.85f) * 160));
                Fade(comboText, a, 0.5f);
            }
        }
        UpdateBarGlow(dt);
        // The confetti comes as the win popup opens, a moment after the board is won.
        if (!_celebrated && !_held && GameData.GameState.Value == GameData.GAME_STATE.WIN && GameLevelManager.instance is { } glm && glm.CheckGameFinished())
        {
            _wonFor += dt;
            if (_wonFor >= CELEBRATE_AFTER) Celebrate();
        }
    }

    // Hidden by being shrunk to nothing in place rather than switched off or cleared: its glyphs keep their
    // places in the frame, so showing it again only moves them.
    private static void Hide(Text text) => text.Transform.LocalScale = new Vector3(0f, 0f, 1f);

    private static void Fade(Text text, float alpha, float shadow)
    {
        // Never quite clear: a line of no colour is not drawn at all, which would change the frame's shape.
        alpha = MathF.Max(alpha, 1f / 1024f);
        text.Color = text.Color.WithAlpha(alpha);
        text.OutlineColor = text.OutlineColor.WithAlpha(alpha);
        text.ShadowColor = text.ShadowColor.WithAlpha(alpha * shadow);
    }

    private void Place(int i)
    {
        float t = _popAge[i];
        var pop = _pops[i];
        var r = pop.RectTransform;
        var from = _popFrom[i];
        // A pop where the triple went, then a curve up to the star bar.
        if (t < 0.3f)
        {
            float k = t / 0.3f;
            float s = Easing.Evaluate(Ease.OutBack, k);
            r.Transform.LocalScale = new Vector3(s, s, 1);
            r.AnchoredPosition = from + new Vector2(0, 40 * k);
            Fade(pop, 1f, 0.45f);
            return;
        }
        float u = Math.Clamp((t - 0.3f) / (POP_TIME - 0.3f), 0f, 1f);
        float e = u * u * (3 - 2 * u);
        var start = from + new Vector2(0, 40);
        var end = ScoreTarget();
        var control = new Vector2(start.X + (end.X - start.X) * 0.2f + (start.X > end.X ? 90 : -90), Math.Max(start.Y, end.Y) + 120);
        var p = (1 - e) * (1 - e) * start + 2 * (1 - e) * e * control + e * e * end;
        float sc = 1f - 0.5f * e;
        r.Transform.LocalScale = new Vector3(sc, sc, 1);
        r.AnchoredPosition = p;
        float a = u < 0.8f ? 1f : 1f - (u - 0.8f) / 0.2f;
        Fade(pop, a, 0.45f);
    }

    private void UpdateBarGlow(float dt)
    {
        var glm = GameLevelManager.instance;
        bool six = glm != null && !glm.IsDestroyed && glm.listItemSlots.Count == ItemTileSlot.CAPACITY - 1
                   && GameData.GameState.Value == GameData.GAME_STATE.PLAYING;
        var go = barGlow.GameObject;
        if (six != _glowing)
        {
            if (six && glm!.slotParentTranform is { } parent)
            {
                var p = parent.TransformPoint(ItemTileSlot.PlacePosition(ItemTileSlot.CAPACITY - 1));
                go.Transform.Position = new Vector3(p.X, p.Y, p.Z - 1);
            }
            _glowing = six;
            if (!six) barGlow.Color = barGlow.Color.WithAlpha(0f);
            _glowTime = 0f;
        }
        if (!six) return;
        _glowTime += dt;
        float pulse = 0.55f + 0.4f * (0.5f + 0.5f * MathF.Sin(_glowTime * 6f));
        barGlow.Color = barGlow.Color.WithAlpha(pulse);
    }
}
