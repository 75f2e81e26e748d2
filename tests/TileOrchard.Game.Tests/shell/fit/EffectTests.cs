/*
 * Checks three repeating interface effects by stepping a headless host and reading rotation or
 * scale at chosen moments. The back light and the icon start when their view's event is invoked,
 * while the notification starts on its own. The expected values follow from the length of each
 * phase, so a change to an effect's timing also means new step lengths here.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Fit;

namespace TileOrchard.Game.Tests;

public class EffectTests
{
    [Fact]
    public void The_back_light_turns_a_quarter_a_second_once_the_view_is_shown_and_stops_with_the_effect()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var shown = new UiEvent();
        int popupHeard = 0;
        // A listener of the test's own, to show later that a destroyed effect removes only its own
        // handler from the event.
        shown.AddListener(() => popupHeard++);
        BackLightRotateEffect effect = null!;
        GameObject light = null!;
        rt.Build(() =>
        {
            light = rt.CreateObject("BackLight");
            effect = rt.CreateObject("Reward").AddComponent<BackLightRotateEffect>();
            effect.view = shown;
            effect.objBackLight = light;
        });
        host.Frame();
        host.Step(1);
        // A second has passed without the event, so the light must not have moved yet.
        Assert.Equal(0f, light.Transform.Rotation);

        shown.Invoke();
        host.Step(1);
        Assert.Equal(90f, light.Transform.Rotation, 0.5f);
        host.Step(1.5);
        // At 90 degrees a second, the 1.5 seconds add 135 to the first 90, which makes 225.
        Assert.Equal(225f, light.Transform.Rotation, 0.5f); // each turn continues from the last

        // Shown again: still one spin at the same speed.
        shown.Invoke();
        float before = light.Transform.Rotation;
        host.Step(1);
        // A second spin on top of the first would add 180 degrees. The light goes from about 225
        // to about 315, so it stays below a full turn.
        Assert.Equal(before + 90f, light.Transform.Rotation, 0.5f);

        rt.Destroy(effect);
        host.Frame();
        float stopped = light.Transform.Rotation;
        host.Step(1);
        Assert.Equal(stopped, light.Transform.Rotation);
        Assert.Equal(1, shown.ListenerCount); // the popup's own handler stays
        shown.Invoke();
        // The event was invoked three times in all, the last time after the effect was gone, and
        // the test's listener heard each one.
        Assert.Equal(3, popupHeard);
    }

    [Fact]
    public void The_icon_breathes_then_wobbles_and_plays_back_again()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var shown = new UiEvent();
        GameObject icon = null!;
        rt.Build(() =>
        {
            icon = rt.CreateObject("Icon");
            var effect = rt.CreateObject("Button").AddComponent<IconButtonEffect>();
            effect.view = shown;
            effect.iconEffect = icon;
        });
        host.Frame();
        shown.Invoke();

        host.Step(0.4);
        Assert.Equal(1.1f, icon.Transform.LocalScale.X, 0.005f);
        host.Step(0.4);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 0.005f);
        // One pass lasts 0.4 seconds and goes one way between 1 and 1.1. With the two above, 1.2
        // seconds more complete five passes, and an odd number ends at the larger size.
        host.Step(1.2);
        Assert.Equal(1.1f, icon.Transform.LocalScale.X, 0.005f); // five passes end up big
        Assert.Equal(0f, icon.Transform.LocalRotation, 0.001f);

        host.Step(0.25);
        Assert.NotEqual(0f, icon.Transform.LocalRotation, 0.5f); // the wobble
        host.Step(0.75);
        Assert.Equal(0f, icon.Transform.LocalRotation, 0.01f);

        // Backwards to the start, then forwards again.
        host.Step(3);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 0.005f);
        host.Step(0.4);
        Assert.Equal(1.1f, icon.Transform.LocalScale.X, 0.005f);
    }

    [Fact]
    public void The_notification_pulses_after_a_random_pause_and_starts_each_round_from_its_own_size()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        IconNotification dot = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("RedDot");
            go.AddComponent<Image>();
            dot = go.AddComponent<IconNotification>();
        });
        host.Frame();
        Assert.NotNull(dot.iconNotify);
        // The shortest round is 0.2 + 1 + 3 × 0.2 = 1.8 seconds and the longest 2 + 1.5 + 5 × 0.2
        // = 4.5, which gives the range checked below.
        var round = dot.Running!;
        // A pause of 0.2 to 2 s, a punch of 1 to 1.5 s, then 3 to 5 pulses of 0.2 s.
        Assert.InRange(round.Duration, 1.8f, 4.5f);

        // Shorter than the shortest pause of 0.2 seconds, so the size cannot have changed yet,
        // whatever pause was drawn.
        host.Step(0.15);
        Assert.Equal(Vector3.One, dot.Transform.LocalScale);

        float largest = 1f;
        for (int loop = 1; loop <= 4; loop++)
        {
            // The peak lies somewhere inside a round, so the largest size is gathered while
            // waiting. The limit of 5 seconds is above the longest round of 4.5.
            Assert.True(host.WaitUntil(() =>
            {
                largest = Math.Max(largest, dot.Transform.LocalScale.X);
                return round.CompletedLoops >= loop;
            }, 5));
            // Each round has to end at the dot's own size; a remainder would add up from round to
            // round.
            Assert.Equal(1f, dot.Transform.LocalScale.X, 0.0001f);
        }
        Assert.InRange(largest, 1.15f, 1.45f);
        // Still active after four rounds, so the sequence goes on repeating.
        Assert.True(round.IsActive);
    }
}
