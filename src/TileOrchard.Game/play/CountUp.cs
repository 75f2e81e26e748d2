using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Play;

/// <summary>
/// A text that counts from one number to another with a swell: up to 1.8 times its size, every whole number
/// on the way, and back. The animations are kept and played again with the new numbers; a count that starts
/// while the last one still runs gets one of its own (both run, as they always did).
/// </summary>
public sealed class CountUp(Component link, Text text, Ease? ease)
{
    private readonly List<Sequence> _runs = new(1);
    private Action<int>? _show;

    // The sequence's children in timeline order: swell, count, settle.
    private const int CountChild = 1;

    public Text Text => text;

    /// <summary>The count-up of <paramref name="text"/> in <paramref name="kept"/>, made and added the first time.</summary>
    public static CountUp Of(List<CountUp> kept, Component link, Text text, Ease? ease)
    {
        foreach (var c in kept) if (ReferenceEquals(c.Text, text)) return c;
        var made = new CountUp(link, text, ease);
        kept.Add(made);
        return made;
    }

    public void Play(int from, int to)
    {
        text.Value = CountTexts.Plain(from);
        var run = Spare();
        if (run != null)
        {
            ((Tweener<int>)run.ChildAt(CountChild)).ChangeValues(from, to);
            return;
        }
        var tw = link.Runtime.Tweens;
        var t = text.Transform;
        run = tw.Sequence().SetLink(link).SetAutoKill(false);
        run.Append(Eased(t.ScaleTo(1.8f, 0.2f)));
        run.Append(Eased(tw.Value(from, to, 0.4f, _show ??= v => text.Value = CountTexts.Plain(v))));
        run.Append(Eased(t.ScaleTo(1f, 0.2f)));
        _runs.Add(run);
    }

    /// <summary>A kept run that has ended, started again; null when every one is still running.</summary>
    private Sequence? Spare()
    {
        for (int i = _runs.Count - 1; i >= 0; i--)
        {
            var run = _runs[i];
            if (!run.IsActive) { _runs.RemoveAt(i); continue; }
            if (run.IsComplete && run.Restart()) return run;
        }
        return null;
    }

    private T Eased<T>(T tween) where T : Tween => ease is { } e ? tween.SetEase(e) : tween;
}
