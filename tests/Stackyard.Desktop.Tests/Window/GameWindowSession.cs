namespace Stackyard.Desktop.Tests.Window;

/// <summary>The game itself in a real window, on a fresh data folder and a fixed seed, so the deal is always the same.</summary>
public sealed class GameWindowSession() : WindowSession("--seed", Seed)
{
    public const string Seed = "7";
}
