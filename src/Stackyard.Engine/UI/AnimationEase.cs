namespace Stackyard.Engine;

/// <summary>The curves an animation state can follow from its start to its end values.</summary>
public enum AnimationEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots a little and settles back.</summary>
    OutBack,
}
