using System.Numerics;

namespace Stackyard.Engine;

public static class TweenExtensions
{
    /// <summary>Hops to a local position: x and z move linearly, y rises by <paramref name="height"/> and comes back per jump.</summary>
    public static Tween DoLocalJump(this Transform transform, Vector3 target, float height, int jumps, float duration) =>
        transform.GameObject.World.Tweens.Start(transform, TweenKind.LocalJump, duration, toPosition: target, jumpHeight: height, jumps: jumps);

    /// <summary>Turns to local Euler angles (degrees) the shortest way.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.GameObject.World.Tweens.Start(transform, TweenKind.LocalRotation, duration, toRotation: Euler.FromDegrees(eulerDegrees));

    public static Tween DoScale(this Transform transform, Vector3 target, float duration) =>
        transform.GameObject.World.Tweens.Start(transform, TweenKind.Scale, duration, toScale: target);

    public static Tween DoScale(this Transform transform, float target, float duration) => transform.DoScale(new Vector3(target), duration);
}
