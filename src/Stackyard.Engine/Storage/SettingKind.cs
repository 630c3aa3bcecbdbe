/*
 * Tells which of a SettingValue's Int, Float or Text holds the value.
 */
namespace Stackyard.Engine;

internal enum SettingKind
{
    Int,
    Float,
    String,
}
