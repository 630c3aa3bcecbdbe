using System.Text.Json.Serialization;

/// <summary>The game's own types among the state snapshot's values.</summary>
[JsonSerializable(typeof(ScreenPoint))]
[JsonSerializable(typeof(ScreenBox))]
[JsonSerializable(typeof(List<ScreenPoint>))]
[JsonSerializable(typeof(List<CellReport>))]
internal sealed partial class GameStateJson : JsonSerializerContext;
