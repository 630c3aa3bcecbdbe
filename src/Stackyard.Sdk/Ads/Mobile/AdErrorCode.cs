/*
 * Classifies load and show failures for AdError; an expired ad reports AdAlreadyUsed.
 */
namespace Stackyard.Sdk.Ads.Mobile;

public enum AdErrorCode
{
    InternalError,
    InvalidRequest,
    NetworkError,
    NoFill,
    NotInitialized,
    AdAlreadyUsed,
    AdDestroyed,
    AnotherAdShowing,
    PresentationFailed,
}
