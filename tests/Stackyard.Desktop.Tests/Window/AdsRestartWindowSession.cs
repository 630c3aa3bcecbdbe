namespace Stackyard.Desktop.Tests.Window;

/// <summary>The game as in <see cref="AdsWindowSession"/>, started on a data folder an earlier start left.</summary>
public sealed class AdsRestartWindowSession(DirectoryInfo dataFolder) : WindowSession(dataFolder, AdsWindowSession.Arguments);
