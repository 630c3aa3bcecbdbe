/*
 * Tells why initialization failed; no member means success, and zero is InternalError.
 */
namespace Stackyard.Sdk.Ads.Unity;

public enum UnityInitializationError
{
    InternalError,
    InvalidArgument,
}
