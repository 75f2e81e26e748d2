using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// Keeps a caption saying its key's text, with up to three values in its placeholders, in the current
/// language: set through <see cref="LangTexts.Say(Text, string)"/>, it says the new language's text as soon as
/// the language changes, whether or not its object is on screen.
/// </summary>
public sealed class LangText : Component
{
    private Text? _text;
    private string _key = "";
    private string? _a0, _a1, _a2;
    private int _count;
    private Func<string>? _make;
    private bool _listed;

    public string Key => _key;

    internal void Set(Text text, string key, int count, string? a0, string? a1, string? a2, Func<string>? make = null)
    {
        _text = text;
        _key = key;
        _make = make;
        _count = count;
        (_a0, _a1, _a2) = (a0, a1, a2);
        if (!_listed && !IsDestroyed)
        {
            LangRegistry.Of(Runtime).Add(this);
            _listed = true;
        }
        Refresh();
    }

    /// <summary>Stops following: the caption keeps what it says now until it is set again.</summary>
    internal void Forget() => _key = "";

    internal void Refresh()
    {
        if (_text == null || _key.Length == 0) return;
        if (_make != null)
        {
            _text.Value = _make();
            return;
        }
        _text.Value = _count switch
        {
            0 => Texts.Get(_key),
            1 => Texts.Format(_key, _a0!),
            2 => Texts.Format(_key, _a0!, _a1!),
            _ => Texts.Format(_key, _a0!, _a1!, _a2!),
        };
    }

    protected override void OnDestroy()
    {
        if (_listed) LangRegistry.Of(Runtime).Remove(this);
        _listed = false;
    }
}
