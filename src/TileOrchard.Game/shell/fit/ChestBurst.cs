using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// A burst of little pictures (sparkles, stars, coins) flying out from the middle and fading: the chest's
/// opening effects. <see cref="Play"/> starts one burst, or a stream of them with <see cref="repeatEvery"/>;
/// <see cref="Stop"/> ends it and switches the object off. The pictures are made once and reused.
/// </summary>
public sealed class ChestBurst : Component
{
    public List<string> sprites = new() { "sparkles" };
    public int count = 12;
    public float size = 90f;
    public float distanceMin = 260f, distanceMax = 520f;
    public float duration = 0.9f;
    /// <summary>0 for a single burst; otherwise seconds between bursts until stopped.</summary>
    public float repeatEvery;
    public Color tint = Color.White;

    private readonly List<Image> _pieces = new();
    private Tween? _repeat;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        GameObject.SetActive(true);
        IsPlaying = true;
        Burst();
        _repeat?.Kill();
        if (repeatEvery > 0)
            _repeat = Runtime.Tweens.Sequence().AppendInterval(repeatEvery).AppendCallback(Burst).SetLoops(-1).SetLink(this);
    }

    public void Stop()
    {
        _repeat?.Kill();
        _repeat = null;
        foreach (var piece in _pieces) piece.Transform.KillTweens();
        IsPlaying = false;
        GameObject.SetActive(false);
    }

    private void Burst()
    {
        while (_pieces.Count < count)
        {
            var img = UiKit.Image(GameObject, "Piece" + _pieces.Count, sprites[_pieces.Count % sprites.Count], UiKit.Center, Vector2.Zero,
                new Vector2(size, size));
            img.RaycastTarget = false;
            img.PreserveAspect = true;
            _pieces.Add(img);
        }
        var rnd = Runtime.Random;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var img = _pieces[i];
            var t = img.Transform;
            t.KillTweens();
            float angle = (i + rnd.Range(0f, 0.8f)) / _pieces.Count * MathF.Tau;
            float distance = rnd.Range(distanceMin, distanceMax);
            var rect = img.RectTransform;
            rect.AnchoredPosition = Vector2.Zero;
            t.LocalScale = Vector3.One * rnd.Range(0.6f, 1.2f);
            t.LocalRotation = rnd.Range(0f, 360f);
            img.Color = tint;
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            float d = duration * rnd.Range(0.8f, 1.2f);
            Runtime.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, d).SetEase(Ease.OutQuad).SetTarget(t).SetLink(this);
            Runtime.Tweens.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(a), 0f, d).SetEase(Ease.InQuad).SetTarget(t).SetLink(this);
            t.LocalRotateTo(t.LocalRotation + rnd.Range(-180f, 180f), d).SetLink(this);
        }
    }
}
