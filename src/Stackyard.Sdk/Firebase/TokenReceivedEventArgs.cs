namespace Stackyard.Sdk.Firebase;

/// <summary>The device's push registration token. It identifies the device to the service; do not log it.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}
