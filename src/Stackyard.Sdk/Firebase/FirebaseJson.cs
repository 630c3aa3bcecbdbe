using System.Text.Json;
using System.Text.Json.Serialization;
using Stackyard.Services.Contract;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Generated JSON metadata for what the Firebase stand-ins write and read: the service's wire shapes (web naming)
/// and the plain values of defaults and quoted texts. A trimmed, ahead-of-time compiled program has no reflection to
/// serialize with.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(EventBatch))]
[JsonSerializable(typeof(TokenRegistration))]
[JsonSerializable(typeof(PushMessage))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
internal sealed partial class FirebaseJson : JsonSerializerContext
{
    /// <summary>The text as a JSON string, so control characters from outside never reach a log line raw.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text, Default.String);
}
