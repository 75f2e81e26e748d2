using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// Base of the animated UI parts (<see cref="QKUIButton"/>, <see cref="QKUIView"/>): remembers where the
/// element rests (anchored position, rotation, scale and alpha) when it is created, so animations can
/// play around those values and put them back. Alpha lives on a <see cref="Engine.CanvasGroup"/>, added if
/// the object has none.
///
/// Create it the way scene data is built: inside <c>runtime.Build</c> or a template, or after the rect is
/// placed, because the start values are taken in Awake. <see cref="RecordStartValues"/> takes them again
/// after a layout change.
/// </summary>
public abstract class UIComponent : Component
{
    private RectTransform? _rect;
    private CanvasGroup? _group;
    /// <summary>The punch, show and hide tweens this element keeps for playing them again (see <see cref="UIAnimator"/>).</summary>
    internal UIAnimator.KeptTweens? Kept;

    public Vector2 StartPosition { get; private set; }
    public float StartRotation { get; private set; }
    public Vector3 StartScale { get; private set; } = Vector3.One;
    public float StartAlpha { get; private set; } = 1f;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>The anchored position, what move animations act on.</summary>
    public Vector2 Position { get => RectTransform.AnchoredPosition; set => RectTransform.AnchoredPosition = value; }
    public float Rotation { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }
    public Vector3 Scale { get => Transform.LocalScale; set => Transform.LocalScale = value; }
    public float Alpha { get => Group.Alpha; set => Group.Alpha = value; }

    protected override void Awake()
    {
        _ = RectTransform;
        _ = Group;
        RecordStartValues();
    }

    public void RecordStartValues()
    {
        StartPosition = Position;
        StartRotation = Rotation;
        StartScale = Scale;
        StartAlpha = Alpha;
    }

    public void ResetPosition() => Position = StartPosition;
    public void ResetRotation() => Rotation = StartRotation;
    public void ResetScale() => Scale = StartScale;
    public void ResetAlpha() => Alpha = StartAlpha;

    public void ResetAll()
    {
        ResetPosition();
        ResetRotation();
        ResetScale();
        ResetAlpha();
    }
}
