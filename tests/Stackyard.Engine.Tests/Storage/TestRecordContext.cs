using System.Text.Json.Serialization;

namespace Stackyard.Engine.Tests.Storage;

[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(SaveFileStoreTests.MapData))]
[JsonSerializable(typeof(SaveFileStoreTests.Record))]
[JsonSerializable(typeof(SaveFileStoreTests.Profile))]
internal sealed partial class TestRecordContext : JsonSerializerContext;
