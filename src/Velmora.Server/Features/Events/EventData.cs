using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Events;

/// <summary>The answer to a batch: how many of its events the server now holds (repeats included).</summary>
internal sealed record EventData([property: JsonPropertyName("received")] int Received);
