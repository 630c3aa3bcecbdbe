namespace Stackyard.Desktop.Tests.Window;

/// <summary>The engine check scene in a development build, where the window's testing keys work.</summary>
public sealed class DevelopmentWindowSession() : WindowSession("--engine-check", "--dev");
