using System.Text.Json.Serialization;
using VelmorAdScripts;

/// <summary>The game's save-file records, described at build time so the store emits nothing for them at run time.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(VelmorScripts.SO_Firebase.ClsDB), TypeInfoPropertyName = "RemoteConfigRecord")]
[JsonSerializable(typeof(SO_AdsData.ClsDB), TypeInfoPropertyName = "AdIdsRecord")]
[JsonSerializable(typeof(AdsManager.ClassAdmob))]
[JsonSerializable(typeof(AdsManager.ClassUnity))]
[JsonSerializable(typeof(So_Maps.Data), TypeInfoPropertyName = "MapRecord")]
public sealed partial class GameRecordContext : JsonSerializerContext;
