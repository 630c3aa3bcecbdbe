using Stackyard.Desktop.Tests.Support;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>The published program in the window, playing as <see cref="GameWindowSession"/> does.</summary>
public sealed class PublishedWindowSession()
    : WindowSession(dataFolder: null, ["--seed", GameWindowSession.Seed, "--ads", "off"], PublishedProgram.Path ?? "stackyard-not-published");
