/*
 * Pins the easing curves and the jump arc as pure functions of progress from 0 to 1, with no world
 * or frames involved.
 */
namespace Stackyard.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Out curves mirror their In partners, so each pair adds up to 1: 0.125 and 0.875 for the
    /// cubics. OutBack is already above 1 here because it overshoots before settling.
    /// </summary>
    public static TheoryData<AnimationEase, float> HalfwayValues => new()
    {
        { AnimationEase.Linear, 0.5f },
        { AnimationEase.InQuad, 0.25f },
        { AnimationEase.OutQuad, 0.75f },
        { AnimationEase.InOutQuad, 0.5f },
        { AnimationEase.InCubic, 0.125f },
        { AnimationEase.OutCubic, 0.875f },
        { AnimationEase.InOutCubic, 0.5f },
        { AnimationEase.OutBack, 1.0876975f },
    };

    [Theory]
    [MemberData(nameof(HalfwayValues))]
    public void Every_curve_starts_at_0_ends_at_1_and_passes_its_halfway_value(AnimationEase ease, float halfway)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(halfway, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_jump_arc_peaks_once_per_jump_and_lands_at_the_end(int jumps)
    {
        for (var j = 0; j < jumps; j++)
        {
            // The cast avoids integer division. Three jumps touch ground at 0, 1/3 and 2/3 and
            // peak at 1/6, 1/2 and 5/6.
            Assert.Equal(0f, Easing.JumpArc(j / (float)jumps, jumps), 5);
            Assert.Equal(1f, Easing.JumpArc((j + 0.5f) / jumps, jumps), 5);
        }
        Assert.Equal(0f, Easing.JumpArc(1f, jumps));
    }
}
