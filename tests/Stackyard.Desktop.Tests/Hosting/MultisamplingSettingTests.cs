/*
 * Checks the multisampling setting at its three points of use: the guess made before a window
 * exists, the check of the renderer's name once there is a context, and the decision whether an
 * open window can serve another setting. The tests work on plain strings and flags, so they need
 * neither a window nor a graphics driver.
 */
using Stackyard.Desktop.Hosting;

namespace Stackyard.Desktop.Tests.Hosting;

public sealed class MultisamplingSettingTests
{
    /// <summary>
    /// An explicit "on" holds even with LIBGL_ALWAYS_SOFTWARE set to 1. With "auto", 1 or true
    /// turns multisampling off, while 0 and false count like an unset variable; the llvmpipe driver
    /// turns it off and iris does not.
    /// </summary>
    [Theory]
    [InlineData("on", null, null, true)]
    [InlineData("on", "1", null, true)]
    [InlineData("off", null, null, false)]
    [InlineData("auto", null, null, true)]
    [InlineData("auto", "1", null, false)]
    [InlineData("auto", "true", null, false)]
    [InlineData("auto", "0", null, true)]
    [InlineData("auto", "false", null, true)]
    [InlineData("auto", null, "llvmpipe", false)]
    [InlineData("auto", null, "iris", true)]
    public void Before_the_window_opens_auto_follows_what_the_environment_asks_of_mesa(
        string choice, string? alwaysSoftware, string? galliumDriver, bool wanted)
    {
        // The lookup reads this dictionary instead of the real environment, so the machine's own
        // variables cannot change the result.
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = galliumDriver };

        Assert.Equal(wanted, MultisamplingSetting.WantedBeforeOpening(MultisamplingSetting.Parse(choice), name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_the_name_the_context_gives(string? renderer, bool software) =>
        Assert.Equal(software, MultisamplingSetting.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Parsing ignores case, as "OFF" comes back as "off", and an empty or unknown text becomes
    /// "auto" rather than an error.
    /// </summary>
    [Theory]
    [InlineData("on", "on")]
    [InlineData("OFF", "off")]
    [InlineData("auto", "auto")]
    [InlineData("", "auto")]
    [InlineData("sideways", "auto")]
    public void A_stored_value_reads_back_and_anything_unknown_means_auto(string stored, string choice) =>
        Assert.Equal(choice, MultisamplingSetting.Name(MultisamplingSetting.Parse(stored)));

    [Theory]
    // The window the start opens for auto, before the stored setting is read: kept unless the setting asks otherwise.
    [InlineData("auto", false, "auto", true)]
    [InlineData("auto", false, "off", true)]
    [InlineData("auto", false, "on", false)]
    [InlineData("auto", true, "on", true)]
    [InlineData("auto", true, "off", false)]
    // A window opened for an explicit setting is no window for auto, which may have to find out the renderer first.
    [InlineData("on", true, "auto", false)]
    [InlineData("off", false, "off", true)]
    public void A_window_opened_for_one_setting_serves_another_only_with_the_multisampling_it_asks_for(
        string openedFor, bool multisampling, string wanted, bool suits) =>
        Assert.Equal(suits, MultisamplingSetting.Suits(MultisamplingSetting.Parse(openedFor), multisampling, MultisamplingSetting.Parse(wanted)));
}
