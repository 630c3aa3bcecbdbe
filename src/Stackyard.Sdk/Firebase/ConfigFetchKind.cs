/*
 * Tags each ConfigFetchResult, telling its reader which other fields count.
 */
namespace Stackyard.Sdk.Firebase;

internal enum ConfigFetchKind
{
    Values,
    Unchanged,
    Throttled,
    Failed,
}
