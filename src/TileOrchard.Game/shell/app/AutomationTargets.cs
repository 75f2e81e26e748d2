using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Named buttons and popups for automation. A button entry answers the button's object while it exists
/// (null otherwise); a popup entry answers whether it is open. Screens register once per runtime, at start,
/// with lookups that follow the live instances, so a scene reload needs no new entries.
/// </summary>
public sealed class AutomationTargets
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, AutomationTargets> PerRuntime = new();

    private readonly Dictionary<string, List<Func<GameObject?>>> _buttons = new(StringComparer.Ordinal);
    private readonly List<(string Name, Func<bool> IsOpen)> _popups = new();

    public static AutomationTargets Of(EngineRuntime runtime) => PerRuntime.GetValue(runtime, _ => new AutomationTargets());

    public IEnumerable<string> ButtonNames => _buttons.Keys.Order(StringComparer.Ordinal);

    /// <summary>Adds a candidate for <paramref name="name"/>; candidates are tried in the order added.</summary>
    public void AddButton(string name, Func<GameObject?> find)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace)) throw new ArgumentException("A button name is one word.", nameof(name));
        if (!_buttons.TryGetValue(name, out var list)) _buttons[name] = list = new List<Func<GameObject?>>();
        list.Add(find);
    }

    /// <summary>Adds a popup by name, once; a second registration of the same name is ignored.</summary>
    public void AddPopup(string name, Func<bool> isOpen)
    {
        if (_popups.Any(p => p.Name == name)) return;
        _popups.Add((name, isOpen));
    }

    public bool HasButton(string name) => _buttons.ContainsKey(name);

    /// <summary>The first candidate of <paramref name="name"/> that is alive and active, or null.</summary>
    public GameObject? ButtonOnScreen(string name) => ButtonsOnScreen(name).FirstOrDefault();

    /// <summary>Every candidate of <paramref name="name"/> that is alive and active, in the order added.</summary>
    public IEnumerable<GameObject> ButtonsOnScreen(string name)
    {
        if (!_buttons.TryGetValue(name, out var list)) yield break;
        foreach (var find in list)
        {
            var go = find();
            if (go != null && !go.IsDestroyed && go.ActiveInHierarchy) yield return go;
        }
    }

    public IEnumerable<string> OpenPopups()
    {
        foreach (var (name, isOpen) in _popups)
            if (isOpen()) yield return name;
    }
}
