using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>The show or the hide animation of a <see cref="QKUIView"/> and the events a popup listens to:
/// <see cref="onCallback_Start"/> once its start delay has passed, <see cref="onCallback_Completed"/> at its end.</summary>
[Serializable]
public sealed class QKUIViewBehavior
{
    public UIAnimationData? uIAnimationData;
    /// <summary>The working copy taken by <see cref="Init"/>; null while the behaviour is not in use.</summary>
    public UIAnimation? Animation;
    public UiEvent onCallback_Start = new();
    public UiEvent onCallback_Completed = new();

    public void Init() => Animation = uIAnimationData?.GetAnimation();
}
