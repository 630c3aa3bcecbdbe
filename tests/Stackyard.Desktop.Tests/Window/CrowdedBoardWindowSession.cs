namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The game in a development build (so key B crowds the board) on an X screen large enough for a landscape window:
/// with the test ads and their top banner in the level, or with ads off and no banner.
/// </summary>
public sealed class CrowdedBoardWindowSession(bool withBanner)
    : WindowSession(dataFolder: null, withBanner ? BannerWindowSession.Arguments : ["--dev", "--seed", GameWindowSession.Seed, "--ads", "off"],
        executable: null, screenSize: "1280x1280");
