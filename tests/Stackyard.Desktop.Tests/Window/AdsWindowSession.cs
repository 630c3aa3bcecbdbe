namespace Stackyard.Desktop.Tests.Window;

/// <summary>The game in a development build, where consent is required, on a fresh data folder: its first start.</summary>
public sealed class AdsWindowSession() : WindowSession("--dev", "--consent-geography", "required", "--seed", GameWindowSession.Seed);
