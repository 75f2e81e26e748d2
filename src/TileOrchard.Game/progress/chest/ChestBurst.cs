using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Progress.Chest;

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

    private readonly List<Piece> _pieces = new();
    private Tween? _repeat;

    /// <summary>One picture and its three flights (out, fading, turning), kept and played again at every burst.</summary>
    private sealed class Piece(Image image)
    {
        public readonly Image Image = image;
        public Tweener<Vector2>? Move;
        public Tweener<float>? Fade, Turn;

        public void Pause()
        {
            Move?.Pause();
            Fade?.Pause();
            Turn?.Pause();
        }
    }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        GameObject.SetActive(true);
        IsPlaying = true;
        Burst();
        if (repeatEvery <= 0) _repeat?.Pause();
        else if (_repeat?.Restart() != true)
            _repeat = Runtime.Tweens.Sequence().AppendInterval(repeatEvery).AppendCallback(Burst).SetLoops(-1).SetLink(this).SetAutoKill(false);
    }

    public void Stop()
    {
        _repeat?.Pause();
        foreach (var piece in _pieces) piece.Pause();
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
            _pieces.Add(new Piece(img));
        }
        var rnd = Runtime.Random;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            var img = piece.Image;
            var t = img.Transform;
            piece.Pause();
            float angle = (i + rnd.Range(0f, 0.8f)) / _pieces.Count * MathF.Tau;
            float distance = rnd.Range(distanceMin, distanceMax);
            var rect = img.RectTransform;
            rect.AnchoredPosition = Vector2.Zero;
            t.LocalScale = Vector3.One * rnd.Range(0.6f, 1.2f);
            t.LocalRotation = rnd.Range(0f, 360f);
            img.Color = tint;
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            float d = duration * rnd.Range(0.8f, 1.2f);
            float turnTo = t.LocalRotation + rnd.Range(-180f, 180f);
            if (!Replay(piece.Move, d, to)) piece.Move = Kept(MoveOut(rect, to, d));
            if (!Replay(piece.Fade, d, 0f)) piece.Fade = Kept(FadeOut(img, d));
            if (!Replay(piece.Turn, d, turnTo)) piece.Turn = Kept(t.LocalRotateTo(turnTo, d));
        }
    }

    private Tweener<Vector2> MoveOut(RectTransform rect, Vector2 to, float seconds) =>
        Runtime.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, seconds).SetEase(Ease.OutQuad).SetTarget(rect.Transform);

    private Tweener<float> FadeOut(Image img, float seconds) =>
        Runtime.Tweens.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(a), 0f, seconds).SetEase(Ease.InQuad).SetTarget(img.Transform);

    private Tweener<T> Kept<T>(Tweener<T> made) where T : struct => made.SetLink(this).SetAutoKill(false);

    /// <summary>The kept flight played again for <paramref name="seconds"/> towards <paramref name="to"/>; false
    /// when there is none yet (or it died), and one is made.</summary>
    private static bool Replay<T>(Tweener<T>? kept, float seconds, T to) where T : struct
    {
        if (kept == null || !kept.Restart()) return false;
        kept.ChangeDuration(seconds);
        kept.ChangeEndValue(to);
        return true;
    }
}
