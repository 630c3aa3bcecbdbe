using System.Globalization;
using System.Runtime;

/// <summary>
/// Loaded by the runtime before the measured program's Main: when the program exits, appends to the file named by
/// STACKYARD_JIT_COUNT_FILE one line, "METHODS MILLISECONDS", the methods the JIT compiled in the whole process and
/// the time it spent on them, on every thread.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var file = Environment.GetEnvironmentVariable("STACKYARD_JIT_COUNT_FILE");
        if (string.IsNullOrEmpty(file))
        {
            return;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.AppendAllText(file, string.Create(CultureInfo.InvariantCulture,
            $"{JitInfo.GetCompiledMethodCount()} {JitInfo.GetCompilationTime().TotalMilliseconds:0.0}\n"));
    }
}
