using System.Text.Json.Serialization;
using Velmora.Protocol;

namespace Velmora.Server.Http;

/// <summary>
/// The compiled JSON metadata of every body the server reads or writes (JsonSetup puts it first in the
/// options' resolvers; the options' strict settings still apply). The native build maps nothing else:
/// a new request or answer type is listed here, or its endpoint fails there.
/// </summary>
// Requests.
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(CreditRequest))]
[JsonSerializable(typeof(AdRequest))]
[JsonSerializable(typeof(CreditBatchRequest))]
[JsonSerializable(typeof(EventBatch))]
[JsonSerializable(typeof(WithdrawalBody))]
// An event's keys and values, kept as text.
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
// Answers.
[JsonSerializable(typeof(BaseModel<LoginResponse>))]
[JsonSerializable(typeof(BaseModel<ConfigResponse>))]
[JsonSerializable(typeof(BaseModel<CreditResponse>))]
[JsonSerializable(typeof(BaseModel<CreditBatchAnswer>))]
[JsonSerializable(typeof(BaseModel<EventBatchAnswer>))]
[JsonSerializable(typeof(BaseModel<WithdrawalResponse>))]
[JsonSerializable(typeof(BaseModel<string>))]
[JsonSerializable(typeof(BaseModel<object?>))]
[JsonSerializable(typeof(ErrorEnvelope))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;
