using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Config;

/// <summary>The game's one remote setting: after how many merges the board offers a reward.</summary>
internal sealed record ConfigData([property: JsonPropertyName("merge_num")] int MergeNum);
