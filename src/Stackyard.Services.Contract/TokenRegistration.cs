using System.Text.Json.Serialization;

namespace Stackyard.Services.Contract;

/// <summary>The body of a push token's registration: <c>{"token": "..."}</c>.</summary>
public sealed record TokenRegistration([property: JsonPropertyName(TokenRegistration.TokenMember)] string Token)
{
    public const string TokenMember = "token";
}
