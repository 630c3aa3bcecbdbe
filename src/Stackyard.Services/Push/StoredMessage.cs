namespace Stackyard.Services.Push;

/// <summary>A push message as it goes out on the stream; the game reads its sender.</summary>
internal sealed record StoredMessage(long Id, string From, string Title, string Body, DateTimeOffset SentAt);
