using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Protocol;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Net;

namespace Velmora.Game.Frame;

/// <summary>
/// The compiled JSON metadata of every record the game saves, sends or reads: <see cref="Json"/> maps
/// them through it instead of inspecting them at run time. Its options are <see cref="Json.Options"/>'
/// (the game's records by their public fields, the protocol's by their properties' JSON names, in
/// declaration order, numbers strictly as numbers); the text encoder is set there.
/// A record type that goes through <see cref="Json"/> is listed here, with the lists and envelopes it
/// travels in; one left out still maps, only slower.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.Strict)]
// The saved records.
[JsonSerializable(typeof(List<TaskInfo>))]
[JsonSerializable(typeof(XfInfo))]
[JsonSerializable(typeof(TurntableInfo))]
[JsonSerializable(typeof(List<BlockInfo>))]
[JsonSerializable(typeof(List<CreditInfo>))]
[JsonSerializable(typeof(EventItem))]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(ConfigResponse))]
// The red-packet table shipped with the game.
[JsonSerializable(typeof(List<RewardInfo>))]
// The server's requests and answers.
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(CreditRequest))]
[JsonSerializable(typeof(AdRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(BaseModel<LoginResponse>))]
[JsonSerializable(typeof(BaseModel<ConfigResponse>))]
[JsonSerializable(typeof(BaseModel<JsonElement>))]
[JsonSerializable(typeof(CreditBatchRequest))]
[JsonSerializable(typeof(BaseModel<CreditBatchAnswer>))]
[JsonSerializable(typeof(WithdrawalBody))]
[JsonSerializable(typeof(BaseModel<WithdrawalResponse>))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
    /// <summary>The types listed above.</summary>
    public static IEnumerable<Type> Listed() =>
        typeof(GameJsonContext).GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!);
}
