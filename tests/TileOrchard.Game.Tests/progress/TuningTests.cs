/*
 * Checks the public static tuning values of Config from two directions: against a table of
 * promised numbers, and against the values a freshly loaded copy of the game's assembly starts
 * with. The copy is read once through a lazy field and shared by both tests, because the statics
 * in the running process have already been reset by the base constructor. To prove that the reset
 * writes a value back, a test first moves it away with Changed, then calls ResetForTests and reads
 * it again by reflection. The base class resets Config afterwards as well, so changed values do
 * not reach the next test.
 */
using System.Reflection;
using System.Runtime.Loader;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The economy's tuning against what the game promises its players, in a new process as well as after the
/// reset the tests start from: a value changed where it is written shows here.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class TuningTests : StaticGameStateTest
{
    /// <summary>
    /// Values are compared boxed, so the type has to match the field exactly as well as the number:
    /// 10.0f equals a float field holding 10, while an int 10 would not.
    /// </summary>
    public static TheoryData<string, object, string> Promised => new()
    {
        { nameof(SPIN_PRICE), 150, "a paid spin of the wheel costs 150 coins" },
        { nameof(TIME_SPIN), 86400, "one free spin every 24 hours" },
        { nameof(ADD_PIGGYBANK_COIN), 5, "a piggy-bank deposit is 5 coins" },
        { nameof(PIGGYBANK_COIN_MAX), 2000, "the piggy bank fills at 2000 coins" },
        { nameof(PIGGYBANK_COIN_MIN), 1000, "the piggy bank can be bought from 1000 coins" },
        { nameof(PIGGYBANK_COIN_xVALUE), 1, "the piggy bank pays out its coins one for one" },
        { nameof(CHEST_STAR_MAX), 15, "15 stars fill the star chest" },
        { nameof(AUTO_TIME_TO_SUGGEST_SHUFFLE), 10.0f, "after 10 idle seconds the hint points to a booster" },
        { nameof(DAILY_VIDEOCOIN_MAX), 10, "coins for a video up to 10 times a day" },
        { nameof(INTERVAL_SHOW_FREEITEM_POPUP), 3, "the free-item offer's interval" },
        { nameof(interstitialAd_levelShowAd), 2, "interstitial companion" },
        { nameof(interstitialAd_SHOW_WIN_INTERVAL), 2, "interstitial companion" },
        { nameof(interstitialAd_SHOW_LOSE_INTERVAL), 2, "interstitial companion" },
        { nameof(interstitialAd_SHOW_PAUSE_INTERVAL), 1, "interstitial companion" },
    };

    [Theory]
    [MemberData(nameof(Promised))]
    public void Each_tuning_value_is_the_promised_one_in_a_new_process_and_after_the_reset(string name, object promised, string rule)
    {
        // The lookup finds public static fields, constants included; a name that has become a
        // property gives null and fails on the next line with that name.
        var field = typeof(Config).GetField(name, BindingFlags.Public | BindingFlags.Static)!;
        Assert.True(field != null, name);
        Assert.True(Equals(promised, field.GetValue(null)), $"{rule}: {name} is {field.GetValue(null)}");
        Assert.True(Equals(promised, NewProcessValues[name]), $"{rule}: a new process starts with {name} = {NewProcessValues[name]}");
        // A constant cannot be set through reflection and no reset can alter it, so the two checks
        // above are all it needs.
        if (field.IsLiteral) return;

        // The value is moved off the promise first, SPIN_PRICE from 150 to 157 for instance;
        // otherwise a reset that skipped the field would pass unnoticed.
        field.SetValue(null, Changed(promised));
        ResetForTests(Store, Clock);
        Assert.True(Equals(promised, field.GetValue(null)), $"{rule}: the reset leaves {name} at {field.GetValue(null)}");
    }

    /// <summary>Nothing the reset puts back may differ from what a new process starts with.</summary>
    [Fact]
    public void The_reset_puts_every_changeable_value_back_to_what_a_new_process_has()
    {
        var changeable = ChangeableFields().ToList();
        // Guards against a filter that matches nothing: with an empty list both loops below would
        // pass without checking a single value.
        Assert.Contains(changeable, f => f.Name == nameof(SPIN_PRICE));
        // All fields are changed before the one reset, so a field the reset forgets still holds
        // its changed value in the loop below.
        foreach (var f in changeable) f.SetValue(null, Changed(f.GetValue(null)!));
        ResetForTests(Store, Clock);
        foreach (var f in changeable)
            Assert.True(Equals(NewProcessValues[f.Name], f.GetValue(null)), $"{f.Name}: {f.GetValue(null)} after the reset, {NewProcessValues[f.Name]} in a new process");
    }

    /// <summary>
    /// Constants and readonly fields are left out because the test has to write to each field it
    /// gets.
    /// </summary>
    private static IEnumerable<FieldInfo> ChangeableFields() => typeof(Config)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => !f.IsLiteral && !f.IsInitOnly && IsPlain(f.FieldType));

    /// <summary>
    /// These types come from the shared core library, so a value read from the second copy equals
    /// one from the running game. An enum or class declared in the game would be a different type
    /// in each copy and never compare equal.
    /// </summary>
    private static bool IsPlain(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(bool) || t == typeof(string);

    /// <summary>
    /// Each arm returns a value of the same type that differs from its input, so SetValue accepts
    /// it and a missed reset shows: 10.0f becomes 17.0f, true becomes false.
    /// </summary>
    private static object Changed(object value) => value switch
    {
        int i => i + 7,
        long l => l + 7,
        float f => f + 7,
        bool b => !b,
        string s => s + "?",
        _ => throw new ArgumentException($"no change for {value.GetType()}"),
    };

    /// <summary>
    /// Config's plain public values as a process that has just started sees them: read from a second copy of
    /// the game's assembly, whose class initialisation has not been touched by any test.
    /// </summary>
    private static readonly Lazy<Dictionary<string, object?>> NewProcess = new(() =>
    {
        // A load context of its own is what gives the copy separate statics; loading the same path
        // into the default context would hand back the assembly already in use.
        var context = new AssemblyLoadContext("a new process", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(typeof(Config).Assembly.Location);
            var config = copy.GetType(typeof(Config).FullName!, throwOnError: true)!;
            Assert.NotSame(typeof(Config), config);
            // Constants stay in here, unlike in ChangeableFields, because the promise test looks
            // them up too. ToDictionary reads the fields at once, before the context is unloaded,
            // and keeps only plain values and strings.
            return config.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => IsPlain(f.FieldType))
                .ToDictionary(f => f.Name, f => f.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    });

    private static Dictionary<string, object?> NewProcessValues => NewProcess.Value;
}
