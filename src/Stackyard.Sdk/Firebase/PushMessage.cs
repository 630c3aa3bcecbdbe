namespace Stackyard.Sdk.Firebase;

/// <summary>A push message as the service sent it. The texts come from outside: treat them as untrusted.</summary>
public sealed record PushMessage(long Id, string From, string Title, string Body, DateTimeOffset SentAt);
