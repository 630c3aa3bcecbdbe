/*
 * Tells why a load failed; an unset value reads as Initialization, not success.
 */
namespace Stackyard.Sdk.Ads.Unity;

public enum UnityLoadError
{
    Initialization,
    InvalidArgument,
    NoFill,
    NoConnection,
    InternalError,
}
