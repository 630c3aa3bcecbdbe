/*
 * Turns an animation's linear progress into the fraction that blends its start and end values,
 * working out cubic and back curves here and leaving quadratic ones to Easing.
 */
namespace Stackyard.Engine;

internal static class AnimationEasing
{
    /// <summary>
    /// Sets how far OutBack passes its end: the fraction peaks near 1.1 at t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress 0..1 to the eased fraction; 0 and 1 map to themselves.</summary>
    public static float Evaluate(AnimationEase ease, float t) => ease switch
    {
        AnimationEase.InQuad => Easing.InQuad(t),
        AnimationEase.OutQuad => Easing.OutQuad(t),
        AnimationEase.InOutQuad => Easing.InOutQuad(t),
        AnimationEase.InCubic => t * t * t,
        AnimationEase.OutCubic => 1 - (1 - t) * (1 - t) * (1 - t),
        AnimationEase.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t),
        AnimationEase.OutBack => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
        _ => t,
    };
}
