using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The notification file's JSON contract, made when the engine is compiled: saving it, as every level start
/// does, then looks nothing up by reflection and emits no code at run time.
/// </summary>
[JsonSerializable(typeof(NotificationFile))]
internal sealed partial class NotificationJson : JsonSerializerContext;
