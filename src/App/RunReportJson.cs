using System.Text.Json.Serialization;

namespace App;

/// <summary>The report's JSON contract, made when the game is compiled, so writing it looks nothing up by reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(RunReport))]
internal sealed partial class RunReportJson : JsonSerializerContext;
