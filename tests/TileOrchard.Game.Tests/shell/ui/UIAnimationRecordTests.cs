/*
 * Checks animation records in three steps: the timing answers a record computes from its parts,
 * the separation between a preset and the copy it hands out, and the loading of presets from JSON.
 * The timing cases build a UIAnimation by hand from short strings, with UiAnimKit.Part switching
 * on each named part. The loading tests run once over the game's own presets and once over a small
 * inline document, and both read the host's log lines to learn whether an entry was dropped.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

public class UIAnimationRecordTests
{
    // Parts are written "m", "r", "s", "f" followed by delay:duration; a part not listed is off.
    public static TheoryData<AnimationType, string, bool, float, float> Answers => new()
    {
        { AnimationType.Show, "", false, 0f, 0f },
        { AnimationType.Show, "f0:0.25", true, 0f, 0.25f },
        { AnimationType.Show, "m0.2:0.4 s0.1:0.2", true, 0.1f, 0.6f },
        { AnimationType.Hide, "r0.5:0.1 f0.3:0.5", true, 0.3f, 0.8f },
        { AnimationType.Loop, "s1:2", true, 1f, 3f },
        { AnimationType.State, "m0:0", true, 0f, 0f },
        // A punch has no fade: a fade alone does not make it play, nor does it stretch its window.
        { AnimationType.Punch, "f0:0.5", false, 0f, 0f },
        { AnimationType.Punch, "s0.05:0.3 f0:0.9", true, 0.05f, 0.35f },
        // An undefined record never plays, so it reports no start delay; its parts still have a length.
        { AnimationType.Undefined, "s0.2:0.3", false, 0f, 0.5f },
    };

    [Theory, MemberData(nameof(Answers))]
    public void A_record_answers_enabled_start_delay_and_total_duration(AnimationType kind, string parts, bool enabled, float delay, float total)
    {
        // StartDelay is the smallest delay among the parts that count, and TotalDuration the
        // largest delay plus duration. For "m0.2:0.4 s0.1:0.2" that gives 0.1 and max(0.6, 0.3) =
        // 0.6.
        var r = new UIAnimation(kind);
        foreach (var p in parts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The cast gives the switch one common type. Any letter other than m, r or s lands on
            // fade.
            var part = p[0] switch { 'm' => (UIAnimationPart)r.move, 'r' => r.rotate, 's' => r.scale, _ => r.fade };
            var t = p[1..].Split(':');
            // The text has the delay first but Part takes the duration first, hence t[1] before
            // t[0].
            UiAnimKit.Part(part, float.Parse(t[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(t[0], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(enabled, r.IsEnabled);
        Assert.Equal(delay, r.StartDelay, 5);
        Assert.Equal(total, r.TotalDuration, 5);
    }

    [Fact]
    public void A_copy_is_a_working_copy_that_leaves_the_preset_alone()
    {
        var preset = new UIAnimationData("P", UiAnimKit.Punch(0.3f));
        var copy = preset.GetAnimation();
        copy.scale.duration = 2f;
        // Punch sets up the scale only, so the preset's move direction keeps its initial Bottom,
        // which is what the last assert expects.
        copy.move.direction = UIMoveDirection.Left;

        Assert.Equal(0.3f, preset.Animation.scale.duration);
        Assert.Equal(UIMoveDirection.Bottom, preset.Animation.move.direction);
    }

    [Fact]
    public void The_game_presets_load_and_cover_what_the_screens_ask_for()
    {
        var host = new HeadlessHost();
        var presets = UIAnimationPresets.Of(host.Runtime);

        foreach (var name in new[] { "ButtonPunch", "ButtonState", "PopupShowScale", "PopupHideScale", "SlideInBottom", "SlideOutBottom", "FadeIn", "FadeOut", "LoopPulse", "RewardPop" })
            Assert.True(presets.TryGet(name, out var p) && p.Animation.IsEnabled, name);
        // The list above only proves that needed names exist; this pass also covers presets nobody
        // listed there.
        Assert.All(presets.Names, n => Assert.True(presets[n].Animation.IsEnabled, n));
        Assert.Equal(AnimationType.Punch, presets["ButtonPunch"].Animation.animationType);
        Assert.InRange(presets["ButtonPunch"].Animation.TotalDuration, 0.15f, 0.4f); // a click window players do not notice
        Assert.DoesNotContain(host.LogLines, l => l.Contains("skipped"));
        Assert.Throws<KeyNotFoundException>(() => presets["NoSuchPreset"]);
    }

    [Fact]
    public void A_broken_preset_is_skipped_with_a_log_line_and_the_rest_still_load()
    {
        var host = new HeadlessHost();
        // Each bad entry breaks one rule: an unknown kind, a negative duration, a vector with one
        // number.
        var presets = UIAnimationPresets.Parse("""
            { "presets": {
                "Good": { "kind": "show", "fade": { "duration": 0.2, "from": 0 }, "move": { "direction": "left", "duration": 0.3, "by": [1, 2] } },
                "BadKind": { "kind": "sideways", "fade": { "duration": 0.2 } },
                "BadTime": { "kind": "hide", "fade": { "duration": -1 } },
                "BadVector": { "kind": "loop", "move": { "duration": 1, "by": [1] } }
            } }
            """, host.Runtime.Log);

        Assert.Equal(new[] { "Good" }, presets.Names);
        var good = presets["Good"].Animation;
        Assert.Equal((UIMoveDirection.Left, 0.3f, 1f, 2f), (good.move.direction, good.move.duration, good.move.by.X, good.move.by.Y));
        // One log line for each of the three bad entries.
        Assert.Equal(3, host.LogLines.Count(l => l.Contains("skipped")));
    }
}
