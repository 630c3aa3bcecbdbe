/*
 * Tells TweenRunner which animation to begin and which method name its thread check reports.
 */
namespace Stackyard.Engine;

public enum TweenKind
{
    LocalJump,
    LocalRotation,
    Scale,
}
