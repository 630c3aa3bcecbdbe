/*
 * Selects the test TaskRunner applies before resuming a waiting task.
 */
namespace Stackyard.Engine;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Condition,
    Task,
    DotNetTask,
    EndOfFrame,
}
