/*
 * Scales an object between half and full size to show or hide it, each method first killing the
 * transform's running tweens so that a show and a hide do not drive the scale together.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>Show and hide animations of the cash layer's panels and buttons.</summary>
internal static class CashViews
{
    public const float SHOW_TIME = 0.3f;
    public const float HIDE_TIME = 0.2f;

    public static void Show(GameObject go, Action? shown = null)
    {
        var t = go.Transform;
        t.KillTweens();
        go.SetActive(true);
        t.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var tw = t.ScaleTo(Vector3.One, SHOW_TIME).SetEase(Ease.OutBack);
        if (shown != null) tw.OnComplete(shown);
    }

    public static void Hide(GameObject go, Action? hidden = null)
    {
        var t = go.Transform;
        t.KillTweens();
        t.ScaleTo(new Vector3(0.5f, 0.5f, 1), HIDE_TIME).SetEase(Ease.InBack).OnComplete(() =>
        {
            go.SetActive(false);
            // Full size is restored once the object is inactive, so that activating it without
            // Show displays it unshrunk.
            t.LocalScale = Vector3.One;
            hidden?.Invoke();
        });
    }

    public static void HideNow(GameObject go)
    {
        go.Transform.KillTweens();
        go.SetActive(false);
    }
}
