using System.Globalization;
using System.Runtime.CompilerServices;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// A runtime's texts that follow the language: the <see cref="LangText"/>s alive on it and whoever listens
/// (<see cref="Texts.Listen"/>, the platform's own screens through <see cref="IPlayerTexts"/>).
/// </summary>
public sealed class LangRegistry : IPlayerTexts
{
    private static readonly ConditionalWeakTable<EngineRuntime, LangRegistry> PerRuntime = new();
    private readonly HashSet<LangText> _texts = new(ReferenceEqualityComparer.Instance);

    public static LangRegistry Of(EngineRuntime runtime) => PerRuntime.GetValue(runtime, static _ => new LangRegistry());

    public CultureInfo Culture => Texts.Culture;

    public string Get(string key) => Texts.Get(key);

    public event Action? Changed;

    internal void Add(LangText text) => _texts.Add(text);

    internal void Remove(LangText text) => _texts.Remove(text);

    /// <summary>Every text into the current language.</summary>
    public void Refresh()
    {
        foreach (var text in _texts) text.Refresh();
        Changed?.Invoke();
    }
}
