/*
 * Starts the program through ProgramProcess.Run with arguments it must refuse or accept, then
 * checks the exit code and the printed text. Tests that need files build them under a temporary
 * root of their own and delete it in a finally block, so a failed assertion leaves nothing behind.
 * Rows that must be accepted stand beside refused ones, so a check that grows too strict fails as
 * well.
 */
namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>Every bad option value ends in the usage and a message naming the option, exit code 1, never a crash.</summary>
public sealed class BadOptionTests
{
    /// <summary>
    /// The rows go beyond text that is no number. 99999999999 is above the 32-bit maximum of
    /// 2147483647, while NaN, Infinity and 1e308 can all be parsed as a double, so a successful
    /// parse alone must not let a value through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seed", "1e5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--bot", "-1")]
    [InlineData("--bot", "99999999999")]
    [InlineData("--fps-report", "NaN")]
    [InlineData("--fps-report", "Infinity")]
    [InlineData("--fps-report", "-1")]
    [InlineData("--fps-report", "0")]
    [InlineData("--fps-report", "1e308")]
    [InlineData("--fps-report", "soon")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--state-file", "")]
    [InlineData("--screenshot", "")]
    public void A_bad_value_is_refused_by_the_parser_with_the_usage_naming_the_option(string option, string value)
    {
        var (exitCode, output) = ProgramProcess.Run(option, value);

        Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
        // The option must open a line of the output. The added space stops a longer option name
        // with the same beginning from matching.
        Assert.Contains(output.Split('\n'), line => line.StartsWith(option + " ", StringComparison.Ordinal));
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        // Stack frames in a .NET trace begin with three spaces and "at", so this catches a trace
        // printed without the "Unhandled exception" heading.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last value is 0 where the existing file may be replaced and 1 where it must be refused.
    /// An empty file counts as foreign too. The accepted contents are a small JSON state and the
    /// eight-byte PNG signature.
    /// </summary>
    [Theory]
    [InlineData("--state-file", "notes.txt", "my notes", 1)]
    [InlineData("--state-file", "empty.json", "", 1)]
    [InlineData("--state-file", "state.json", "{\n  \"frame\": 20,\n  \"running\": false\n}", 0)]
    [InlineData("--screenshot", "notes.txt", "my notes", 1)]
    [InlineData("--screenshot", "shot.png", "\u0089PNG\r\n\u001a\n", 0)]
    public void An_output_file_replaces_only_an_earlier_one_of_its_kind_never_a_players_file(string option, string name, string content, int exitCode)
    {
        var root = Directory.CreateTempSubdirectory("stackyard-output-").FullName;
        try
        {
            var file = Path.Combine(root, name);
            File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(content));
            // A screenshot needs a window: without a display a run that passes the parser stops with 3 before it writes.
            var screenshot = option == "--screenshot";
            string[] run = screenshot ? ["--frames", "1"] : ["--headless", "--frames", "1"];
            var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

            var (code, output) = ProgramProcess.Run(noDisplay, [.. run, "--data-dir", Path.Combine(root, "data"), option, file]);

            // The shot.png row's 0 becomes 3, because its file is accepted and the run then stops
            // for want of a display. The notes.txt row stays at 1, which shows that the refusal
            // comes before the display is needed.
            var expected = exitCode == 0 && screenshot ? 3 : exitCode;
            Assert.True(code == expected, $"exit code {code}:\n{output}");
            if (exitCode == 1)
            {
                Assert.Contains("it would be replaced", output, StringComparison.Ordinal);
                // Decoding with the encoding used for writing makes this a byte-for-byte check
                // that the refused file was left alone.
                Assert.Equal(content, System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file)));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void An_at_sign_argument_is_no_response_file_and_the_file_it_names_is_never_read()
    {
        var root = Directory.CreateTempSubdirectory("stackyard-response-").FullName;
        try
        {
            var file = Path.Combine(root, "args.txt");
            // The leading options would be valid if the file were expanded into the command line.
            // The last word is a marker that gives the reading away if it reaches the output.
            File.WriteAllText(file, "--headless --frames 1 secret-text-of-the-file");

            var (exitCode, output) = ProgramProcess.Run("@" + file);

            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("secret-text-of-the-file", output, StringComparison.Ordinal);
            // The argument has to come back as typed, at sign included, which shows it was taken
            // literally.
            Assert.Contains("@" + file, output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_state_file_whose_folder_cannot_be_created_is_refused_with_the_reason_and_no_stack_trace()
    {
        var root = Directory.CreateTempSubdirectory("stackyard-state-").FullName;
        try
        {
            // A plain file stands where the path needs a folder, so creating "sub" beneath it
            // fails even for root, which a folder closed by permissions would not ensure.
            var blocker = Path.Combine(root, "a-file");
            File.WriteAllText(blocker, "");

            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--data-dir", Path.Combine(root, "data"),
                "--state-file", Path.Combine(blocker, "sub", "state.json"));

            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
            Assert.Contains($"because {blocker} is a file", output, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
            // The data folder was valid and did not exist yet, so its absence shows the run was
            // refused before creating it.
            Assert.False(Directory.Exists(Path.Combine(root, "data")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A null refusal marks a folder that must be accepted. Otherwise the text is the reason
    /// expected after "cannot be the data folder: ".
    /// </summary>
    [Theory]
    [InlineData("/", "it is the root folder")]
    [InlineData("/etc", "it is a system folder")]
    [InlineData("/usr/share", "it is a system folder")]
    [InlineData("/tmp", "it is a system folder")]
    [InlineData("~", "it is the home folder")]
    [InlineData("a link to /", "it is the root folder")]
    [InlineData("a folder of notes", "it holds files that are not Stackyard's (notes.txt)")]
    [InlineData("a new folder", null)]
    [InlineData("an empty folder", null)]
    [InlineData("a folder with only the operator's remote-config.json", null)]
    [InlineData("a folder Stackyard already uses, with notes", null)]
    public void A_data_folder_that_is_not_the_games_is_refused_and_nothing_is_written_into_it(string folder, string? refusal)
    {
        var root = Directory.CreateTempSubdirectory("stackyard-folder-").FullName;
        try
        {
            // Descriptive labels become paths under the temporary root and "~" becomes the real
            // profile folder. Literal paths such as /etc fall through unchanged.
            var path = folder switch
            {
                "~" => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                "a link to /" => Path.Combine(root, "root-link"),
                "a folder of notes" or "a folder Stackyard already uses, with notes" => Path.Combine(root, "notes"),
                "a new folder" => Path.Combine(root, "new", "data"),
                "an empty folder" or "a folder with only the operator's remote-config.json" => Path.Combine(root, "data"),
                _ => folder,
            };
            // The two rows with notes.txt differ by stackyard.lock alone, and that turns a refusal
            // into acceptance. "a new folder" has no case here because its path, two levels deep,
            // must not exist before the run.
            switch (folder)
            {
                case "a link to /": Directory.CreateSymbolicLink(path, "/"); break;
                case "a folder of notes": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "notes.txt"), "mine"); break;
                case "a folder Stackyard already uses, with notes":
                    Directory.CreateDirectory(path);
                    File.WriteAllText(Path.Combine(path, "notes.txt"), "mine");
                    File.WriteAllText(Path.Combine(path, "stackyard.lock"), "");
                    break;
                case "an empty folder": Directory.CreateDirectory(path); break;
                case "a folder with only the operator's remote-config.json":
                    Directory.CreateDirectory(path);
                    File.WriteAllText(Path.Combine(path, "remote-config.json"), "{\"IsAdsOn\": false}");
                    break;
            }
            // Other programs write into the shared folders (/tmp) meanwhile: only the game's own files are looked for.
            string[] ours = ["stackyard.lock", "settings.json", "stackyard.log", "SO_Firebase", "push-token"];
            // Taken before the run because a real folder may already hold one of these names.
            // Comparing the lists afterwards allows for that and still catches a name that was
            // added.
            var before = ours.Where(name => Path.Exists(Path.Combine(path, name))).ToArray();

            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--data-dir", path);

            if (refusal is null)
            {
                Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
                return;
            }
            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
            Assert.Contains($"cannot be the data folder: {refusal}", output, StringComparison.Ordinal);
            Assert.Equal(before, ours.Where(name => Path.Exists(Path.Combine(path, name))).ToArray());
        }
        finally
        {
            // Recursive deletion removes the symbolic link itself and does not follow it into the
            // root folder.
            Directory.Delete(root, recursive: true);
        }
    }
}
