using System.Text.Json.Serialization;

namespace Stackyard.Sdk.Consent;

/// <summary>The consent module's save-file record, described at build time so the store emits nothing for it at run time.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(ConsentRecord))]
internal sealed partial class ConsentRecordContext : JsonSerializerContext;
