using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Play;

/// <summary>
/// The hand pointers. "HandGuide" points up (the first tutorial's tiles, the cash-out guide) and
/// "HandGuide2" points down onto a button (booster tutorials, the idle hint). The root sits exactly on
/// the target, the fingertip on the root, and only the picture inside taps, so whoever places a pointer
/// just sets the root's position.
/// </summary>
public sealed class HandGuide : Component
{
    public const string HAND_GUIDE = "HandGuide";
    public const string HAND_GUIDE_2 = "HandGuide2";

    /// <summary>World size of the picture: about 170 px of the 1920 px reference height.</summary>
    public const float SCALE = 1.35f;
    /// <summary>How far the hand lifts off its target between two taps, in world units.</summary>
    public const float TAP_LIFT = 0.45f;
    public const float TAP_SECONDS = 0.45f;

    public SpriteRenderer? hand;
    /// <summary>The UI element a pointer stands on; followed every frame, so a resized window keeps it there.</summary>
    public RectTransform? uiTarget;
    /// <summary>Where the fingertip stands from the centre of <see cref="uiTarget"/>, in world units.</summary>
    public Vector3 uiOffset;
    /// <summary>+1 when the hand points down (it lifts upwards off the target), −1 when it points up.</summary>
    public float liftDirection = -1;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(HAND_GUIDE, go => Build(go, HAND_GUIDE, liftDirection: -1));
        runtime.Templates.Register(HAND_GUIDE_2, go => Build(go, HAND_GUIDE_2, liftDirection: 1));
    }

    private static void Build(GameObject go, string sprite, float liftDirection)
    {
        var pic = go.CreateChild("Hand");
        pic.Transform.LocalScale = new Vector3(SCALE, SCALE, 1);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.Sprite = GameSprites.UISpriteOrNull(sprite);
        // Above the UI, so a pointer on a button is never drawn under it.
        sr.SortingLayerName = "Tut";
        sr.SortingOrder = 10;
        var guide = go.AddComponent<HandGuide>();
        guide.hand = sr;
        guide.liftDirection = liftDirection;
    }

    protected override void Start()
    {
        if (hand == null) return;
        // A tap: lift off, press down with a little squeeze, over and over. The taps stand still while the
        // picture is hidden (a pointer kept for later) and go on when it shows again.
        var t = hand.Transform;
        t.LocalPosition = new Vector3(0, liftDirection * TAP_LIFT, 0);
        t.LocalMoveYTo(0, TAP_SECONDS).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(hand, LinkBehaviour.PauseOnDisable);
        t.ScaleTo(new Vector3(SCALE * 0.92f, SCALE * 0.92f, 1), TAP_SECONDS).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(hand, LinkBehaviour.PauseOnDisable);
    }

    /// <summary>False while the pointer is put away for later (<see cref="Hide"/>).</summary>
    public bool Shown => hand is { Enabled: true };

    /// <summary>
    /// Puts the pointer away without destroying it: the picture is hidden and it follows nothing, so the
    /// next <see cref="PlaceAt"/> with it shows it again without building a new one.
    /// </summary>
    public void Hide()
    {
        uiTarget = null;
        uiOffset = default;
        if (hand != null) hand.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (uiTarget == null) return;
        if (uiTarget.IsDestroyed) { uiTarget = null; return; }
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(uiTarget.ScreenCenter, 0)) + uiOffset;
        Transform.Position = new Vector3(world.X, world.Y, 0);
    }

    /// <summary>
    /// Puts a pointer from <paramref name="template"/> on a UI element, reusing <paramref name="existing"/>
    /// when it is still there (it is only moved), <paramref name="offset"/> world units from its centre.
    /// Answers the pointer, or null without a camera or template.
    /// </summary>
    public static GameObject? PlaceOnUi(Component owner, GameObject? existing, string template, RectTransform target, Vector3 offset = default)
    {
        var rt = owner.Runtime;
        var cam = rt.MainCamera;
        if (cam == null) return existing;
        target.Canvas?.UpdateLayout();
        var world = cam.ScreenToWorldPoint(new Vector3(target.ScreenCenter, 0)) + offset;
        var go = PlaceAt(owner, existing, template, new Vector3(world.X, world.Y, 0));
        var guide = go?.GetComponent<HandGuide>();
        if (guide != null)
        {
            guide.uiTarget = target;
            guide.uiOffset = offset;
        }
        return go;
    }

    /// <summary>Puts a pointer at a world position (x, y, 0), made from <paramref name="template"/> if missing.</summary>
    public static GameObject? PlaceAt(Component owner, GameObject? existing, string template, Vector3 world)
    {
        var go = existing is { IsDestroyed: false } ? existing : owner.Runtime.Templates.Instantiate(template, owner.Transform);
        if (go == null) return null;
        var guide = go.GetComponent<HandGuide>();
        if (guide != null)
        {
            guide.uiTarget = null;
            guide.uiOffset = default;
            if (guide.hand != null) guide.hand.Enabled = true;
        }
        go.Transform.Position = new Vector3(world.X, world.Y, 0);
        return go;
    }
}
