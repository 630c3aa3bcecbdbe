using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A named state of an <see cref="AnimationStatePlayer"/>: the anchored position and/or scale the panel reaches,
/// from wherever it is when the state is played, over <see cref="Duration"/> seconds along <see cref="Ease"/>.
/// A value left null is not animated.
/// </summary>
public sealed record AnimationState(
    string Name,
    Vector2? AnchoredPosition = null,
    Vector3? Scale = null,
    float Duration = 0.3f,
    AnimationEase Ease = AnimationEase.OutQuad);
