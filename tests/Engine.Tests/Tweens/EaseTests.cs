/*
 * Pins the easing curves to hand-computed values at their start, middle and end, and checks that
 * an unset ease acts as the default and that the back curve obeys its overshoot argument.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

public class EaseTests
{
    // Values at the half-way point worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Each_ease_starts_at_0_ends_at_1_and_has_its_known_half_way_value(Ease ease, float half)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        // InQuad gives 0.5 * 0.5 = 0.25 and OutQuad mirrors it as 1 - 0.25 = 0.75. The elastic and
        // back curves leave the 0 to 1 range: InBack dips to -0.0876975 and OutBack rises to
        // 1.0876975, so results must not be clamped.
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void An_unset_ease_follows_the_documented_default()
    {
        // Built only for its effect, so that the default ease is read with a fresh headless
        // engine.
        new HeadlessHost();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        // Matches OutQuad at half way: 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, EaseFunctions.Evaluate(Ease.Unset, 0.5f), 5);
    }

    [Fact]
    public void Back_eases_overshoot_by_the_given_amount()
    {
        // At 0.7 the curve stands near 1.08, past its end, before it settles back to 1.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        // With no overshoot the back curve reduces to the cubic one, so both give 1 - 0.5 * 0.5 *
        // 0.5 = 0.875.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.3f) * 0 + EaseFunctions.Evaluate(Ease.OutCubic, 0.5f),
            EaseFunctions.Evaluate(Ease.OutBack, 0.5f, overshoot: 0f), 5);
    }
}
