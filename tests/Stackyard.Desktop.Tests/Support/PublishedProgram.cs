namespace Stackyard.Desktop.Tests.Support;

/// <summary>
/// The program as ./play publishes it (compiled ahead of time and trimmed), which the tests otherwise never run:
/// what trimming removed or what needs code made at run time fails only there. ./test publishes it first.
/// </summary>
internal static class PublishedProgram
{
    /// <summary>The native program, or null when it has not been published (the tests then skip).</summary>
    public static string? Path { get; } = Find();

    public const string NotPublished = "The published program is missing: run ./play --version (./test does) first.";

    private static string? Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Stackyard.slnx")))
            {
                var program = System.IO.Path.Combine(folder.FullName, "artifacts", "play", "stackyard");
                return File.Exists(program) ? program : null;
            }
        }
        return null;
    }
}
