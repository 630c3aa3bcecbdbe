/*
 * Carries one push message from Messaging's delivery loop to a listener.
 */
namespace Stackyard.Sdk.Firebase;

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
