using System.Reflection;
using System.Text.Json;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

public sealed class ConfigKeysTests
{
    private static readonly FieldInfo[] Keys = typeof(ConfigKeys).GetFields(BindingFlags.Public | BindingFlags.Static);

    [Fact]
    public void There_are_fifty_nine_text_constants_each_spelling_its_own_name()
    {
        Assert.Equal(59, Keys.Length);
        Assert.All(Keys, key =>
        {
            Assert.True(key.IsLiteral);
            Assert.Equal(key.Name, key.GetRawConstantValue());
        });
    }

    [Theory]
    [InlineData("IsAdsOn")]
    [InlineData("IsAdmobRewardedInterstitialAdOn")]
    [InlineData("UnityRewardedAdPlacement")]
    [InlineData("AdsMediationOrder")]
    [InlineData("FBAppId")]
    [InlineData("AppLovinInterstitialSplashAdId")]
    [InlineData("LanguageOrder")]
    public void Keys_of_the_remote_project_are_there_in_their_exact_case(string key)
    {
        Assert.Contains(Keys, k => (string)k.GetRawConstantValue()! == key);
    }

    /// <summary>
    /// The console checks an operator's keys and types against the service's copy of this list: it must hold every
    /// key, the ones applied here (the first group) marked so, and the type the game reads each as: "Is..." keys
    /// as booleans, Version and Reward as numbers, everything else as text.
    /// </summary>
    [Fact]
    public void The_services_copy_of_the_keys_is_the_games_list_with_the_types_the_game_reads()
    {
        using var copy = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "game-keys.json")));
        var listed = copy.RootElement.GetProperty("keys").EnumerateArray()
            .Select(k => (Key: k.GetProperty("key").GetString()!, Type: k.GetProperty("type").GetString()!, Applied: k.GetProperty("applied").GetBoolean()))
            .ToList();
        var applied = Keys.TakeWhile(k => k.Name != nameof(ConfigKeys.RateUs_iOS)).Select(k => k.Name).ToHashSet();

        Assert.Equal(Keys.Select(k => k.Name), listed.Select(k => k.Key));
        Assert.All(listed, k =>
        {
            var type = k.Key.StartsWith("Is", StringComparison.Ordinal) ? "boolean"
                : k.Key is "Version" or "Reward" or ConfigKeys.FullpageAdCooldownSeconds or ConfigKeys.FullpageAdGapAfterAppOpenSeconds
                    or ConfigKeys.AdFreeOpeningLevels ? "number" : "text";
            Assert.Equal((k.Key, type, applied.Contains(k.Key)), (k.Key, k.Type, k.Applied));
        });
    }
}
