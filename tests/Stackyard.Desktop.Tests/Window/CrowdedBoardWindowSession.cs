namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The game in a development build (so key B crowds the board) on an X screen large enough for a landscape window:
/// with the test ads and their top banner in the level, or with networks that never fill, so no banner comes (consent
/// is not asked either way).
/// </summary>
public sealed class CrowdedBoardWindowSession(bool withBanner)
    : WindowSession(dataFolder: null, withBanner ? BannerWindowSession.Arguments : [.. BannerWindowSession.Arguments, "--ads", "no-fill"],
        executable: null, prepareDataFolder: null, screenSize: "1280x1280");
