namespace Stackyard.Desktop.Tests.Window;

/// <summary>The engine check scene in the window, started on a data folder an earlier run left.</summary>
public sealed class EngineCheckRestartWindowSession(DirectoryInfo dataFolder) : WindowSession(dataFolder, ["--engine-check"]);
