using System.Reflection;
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
}
