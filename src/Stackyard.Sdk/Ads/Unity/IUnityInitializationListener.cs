namespace Stackyard.Sdk.Ads.Unity;

/// <summary>Hears how the second network's start-up ended.</summary>
public interface IUnityInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(UnityInitializationError error, string message);
}
