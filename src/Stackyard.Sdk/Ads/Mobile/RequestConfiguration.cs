namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>Settings that apply to every request; devices in <see cref="TestDeviceIds"/> get test ads.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; init; } = [];
}
