/*
 * Checks punches, tweens that swing a position, scale or rotation around its present value and
 * return to it. The first test follows the swing frame by frame and measures how far it goes each
 * way. The second replaces a running punch with a new one and checks that the rest value is not
 * lost.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.Tweening;

public class PunchTests
{
    public enum Kind { Position, Scale, Rotation }

    [Theory]
    [InlineData(Kind.Position, 10, 1f)]
    [InlineData(Kind.Scale, 6, 0.5f)]
    [InlineData(Kind.Rotation, 3, 0f)]
    public void A_punch_shakes_and_ends_exactly_at_its_start_value(Kind kind, int vibrato, float elasticity)
    {
        var f = new TweenFixture();
        // Starts away from 0 and 1, so rounding left over from adding and removing offsets would
        // show in the exact comparisons at the end.
        f.T.LocalPosition = new Vector3(0.3f, -1.7f, 5f);
        f.T.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        f.T.LocalRotation = 7.5f;
        var startPos = f.T.LocalPosition;
        var startScale = f.T.LocalScale;
        float startRot = f.T.LocalRotation;
        Tween tween = kind switch
        {
            Kind.Position => f.T.PunchPosition(new Vector3(0.5f, 0.25f, 0), 0.4f, vibrato, elasticity),
            Kind.Scale => f.T.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.4f, vibrato, elasticity),
            _ => f.T.PunchRotation(15f, 0.4f, vibrato, elasticity),
        };
        // The offset as a share of the punch strength, so that 1 is the full punch and the same
        // limits fit position, scale and rotation.
        float Offset() => kind switch
        {
            Kind.Position => (f.T.LocalPosition.X - startPos.X) / 0.5f,
            Kind.Scale => (f.T.LocalScale.X - startScale.X) / 0.2f,
            _ => (f.T.LocalRotation - startRot) / 15f,
        };

        float most = 0, least = 0;
        // 0.4 s is 24 frames. The loop stops one short, so the last frame can be checked by
        // itself.
        for (int i = 0; i < 23; i++)
        {
            f.Frames(1);
            most = MathF.Max(most, Offset());
            least = MathF.Min(least, Offset());
        }
        Assert.InRange(most, 0.5f, 1f);                 // it really swings toward the punch
        Assert.InRange(least, -elasticity - 1e-4f, 0f); // and back past the start only as far as the elasticity lets it
        // With elasticity 0.5 the swing must pass the start by more than 0.05 of the punch. With 0
        // it may not pass at all, so this check is left out.
        if (elasticity > 0) Assert.True(least < -0.1f * elasticity);

        f.Frames(1); // 0.4 s
        Assert.False(tween.IsActive);
        // All three properties are compared in each case, so a punch that disturbed one it was not
        // given would fail too.
        Assert.Equal(startPos, f.T.LocalPosition);
        Assert.Equal(startScale, f.T.LocalScale);
        Assert.Equal(startRot, f.T.LocalRotation);
    }

    [Fact]
    public void A_punch_replayed_while_one_runs_can_complete_the_old_one_first()
    {
        // The button pattern: stop the running punch, completing it, then punch again from the rest value.
        var f = new TweenFixture();
        f.T.LocalScale = Vector3.One;
        f.T.PunchScale(new Vector3(0.3f), 0.3f).SetId("punch");
        f.Frames(4);
        Assert.NotEqual(Vector3.One, f.T.LocalScale);
        // Completing puts the scale back to 1 before the next punch reads it. Without that, the
        // new punch would take a mid-swing scale as its start and end there.
        f.Tweens.KillTweensOf(f.T, "punch", complete: true);
        Assert.Equal(Vector3.One, f.T.LocalScale);
        var again = f.T.PunchScale(new Vector3(0.3f), 0.3f).SetId("punch");
        // 0.3 s is 18 frames, so the second punch has just ended.
        f.Frames(18);
        Assert.Equal(Vector3.One, again.StartValue);
        Assert.Equal(Vector3.One, f.T.LocalScale);
    }
}
