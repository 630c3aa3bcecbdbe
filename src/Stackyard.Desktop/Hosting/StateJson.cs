using System.Text.Json.Serialization;

namespace Stackyard.Desktop.Hosting;

/// <summary>The state snapshot itself and the plain values the host and any reporter give.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
internal sealed partial class StateJson : JsonSerializerContext;
