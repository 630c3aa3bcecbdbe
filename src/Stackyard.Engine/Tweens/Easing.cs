namespace Stackyard.Engine;

public static class Easing
{
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    public static float InQuad(float t) => t * t;

    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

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
