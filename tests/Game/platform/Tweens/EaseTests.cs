/*
 * Checks the easing curves by evaluating them at chosen progress values and comparing the results
 * to four decimals, and pins which curve is the default. The sample table feeds one theory, so a
 * new curve needs only new rows there.
 */
using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Tweens;

public class EaseTests
{
    /// <summary>
    /// The values can be worked by hand: OutCubic at 0.2 is 1 - 0.8³ = 0.488, and InOutCubic at
    /// 0.25 is 4 × 0.25³ = 0.0625. InBack dips below 0 and OutBack passes 1, so results aren't
    /// limited to 0..1 as progress is.
    /// </summary>
    public static TheoryData<Ease, float, float> Samples => new()
    {
        { Ease.Linear, 0f, 0f }, { Ease.Linear, 0.5f, 0.5f }, { Ease.Linear, 1f, 1f },
        { Ease.InCubic, 0.5f, 0.125f }, { Ease.InCubic, 1f, 1f },
        { Ease.OutCubic, 0.2f, 0.488f }, { Ease.OutCubic, 0.5f, 0.875f }, { Ease.OutCubic, 1f, 1f },
        { Ease.InOutCubic, 0.25f, 0.0625f }, { Ease.InOutCubic, 0.5f, 0.5f }, { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InBack, 0f, 0f }, { Ease.InBack, 0.5f, -0.0876975f }, { Ease.InBack, 1f, 1f },
        { Ease.OutBack, 0f, 0f }, { Ease.OutBack, 0.5f, 1.0876975f }, { Ease.OutBack, 1f, 1f },
        // Kick: out to the target by 30 %, smooth step back to the start by the end.
        { Ease.Kick, 0f, 0f }, { Ease.Kick, 0.15f, 0.875f }, { Ease.Kick, 0.3f, 1f },
        { Ease.Kick, 0.65f, 0.5f }, { Ease.Kick, 1f, 0f },
        // Out-of-range progress is clamped.
        { Ease.OutCubic, -1f, 0f }, { Ease.InCubic, 2f, 1f },
    };

    [Theory, MemberData(nameof(Samples))]
    public void EaseValueAtSamplePoint(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void DefaultEaseIsCubicOut() => Assert.Equal(Ease.OutCubic, Eases.Default);
}
