using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>The hub asset through which every other ad data asset, and the ads manager's template, is found.</summary>
public sealed class SO_MainManager
{
    public const string SoMainManagerResDir = "Assets/_Ads/Resources/";
    public const string SoMainManagerFile = "SO_MainManager";
    public const string SoMainManagerFileExtension = ".asset";

    private static readonly RunScoped<SO_MainManager?> instance = new(() => null);

    /// <summary>The template the persistent ads manager is made from when none exists.</summary>
    public Template? AdsManager;
    public SO_AdsManager? SoAdsManager;
    public SO_AdsData? SoAdsData;
    public SO_AdNetworksManager? SoAdNetworksManager;
    public SO_AdTypesManager? SoAdTypesManager;

    public static SO_MainManager? Instance
    {
        get
        {
            instance.Value ??= LoadInstance();
            return instance.Value;
        }
    }

    public static SO_MainManager? LoadInstance()
    {
        instance.Value = GameContext.World.Assets.Load<SO_MainManager>(SoMainManagerFile);
        return instance.Value;
    }
}
