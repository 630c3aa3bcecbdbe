/*
 * Counts OnPointerDown calls so that tests can read them through Presses.
 */
namespace Stackyard.Engine.Tests.UI;

public sealed class PressCounter : Component
{
    public int Presses { get; private set; }

    protected internal override void OnPointerDown() => Presses++;
}
