/*
 * Runs the program as a second process on the shared session's X display, with a symbolic link
 * waiting at the screenshot path, then checks both ends of that link.
 */
using Stackyard.Desktop.Tests.CommandLine;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>A screenshot goes through the safe writer too: a link planted at its path is replaced, never written through.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotWindowTests(WindowSession session)
{
    [SkippableFact]
    public void A_screenshot_at_a_planted_link_replaces_the_link_and_leaves_its_target_alone()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var folder = Directory.CreateTempSubdirectory("stackyard-screenshot-");
        try
        {
            var outside = Path.Combine(folder.FullName, "notes.txt");
            File.WriteAllText(outside, "the player's");
            var shot = Path.Combine(folder.FullName, "shot.png");
            File.CreateSymbolicLink(shot, outside);
            // The session lends only its display; this run gets its own data folder and ends by
            // itself after ten frames.
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = session.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

            var (code, output) = ProgramProcess.Run(environment, "--data-dir", Path.Combine(folder.FullName, "data"), "--screenshot", shot, "--frames", "10");

            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.Equal("the player's", File.ReadAllText(outside));
            // LinkTarget is null only when the path itself is no link; reading the content would
            // follow one.
            Assert.Null(new FileInfo(shot).LinkTarget);
            // The PNG signature shows a picture was written, not merely the link removed.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
