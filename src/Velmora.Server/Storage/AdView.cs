namespace Velmora.Server.Storage;

/// <summary>An advert view reported by the client.</summary>
internal sealed record AdView(long UserId, int AdType, string AdLocation, DateTimeOffset Now);
