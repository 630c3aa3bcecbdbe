/*
 * Tells why a show failed; reordering members changes their implicit numbers, NotInitialized being
 * zero.
 */
namespace Stackyard.Sdk.Ads.Unity;

public enum UnityShowError
{
    NotInitialized,
    NotReady,
    AlreadyShowing,
    VideoPlayerError,
    InvalidArgument,
}
