namespace Stackyard.Engine;

/// <summary>
/// The engine's one set of easing curves, for tweens and animation states alike. Each maps progress 0..1 to the
/// eased fraction, with 0 and 1 mapping to themselves.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    public static float InQuad(float t) => t * t;

    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    public static float InOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);

    /// <summary>Overshoots a little and settles back.</summary>
    public static float OutBack(float t) => 1f + (BackOvershoot + 1f) * MathF.Pow(t - 1f, 3) + BackOvershoot * MathF.Pow(t - 1f, 2);

    /// <summary>The curve an animation state names.</summary>
    public static float Evaluate(AnimationEase ease, float t) => ease switch
    {
        AnimationEase.InQuad => InQuad(t),
        AnimationEase.OutQuad => OutQuad(t),
        AnimationEase.InOutQuad => InOutQuad(t),
        AnimationEase.InCubic => InCubic(t),
        AnimationEase.OutCubic => OutCubic(t),
        AnimationEase.InOutCubic => InOutCubic(t),
        AnimationEase.OutBack => OutBack(t),
        _ => t,
    };

    /// <summary>Height fraction of a hop: up easing out, down easing in, <paramref name="jumps"/> times over t = 0..1.</summary>
    public static float JumpArc(float t, int jumps)
    {
        if (t >= 1f)
        {
            return 0f;
        }
        var segment = t * jumps;
        var s = segment - MathF.Floor(segment);
        return s < 0.5f ? OutQuad(s * 2f) : 1f - InQuad((s - 0.5f) * 2f);
    }
}
