namespace Velmora.Server.Storage;

/// <summary>A change that <see cref="ChangeBatch"/> makes together with the others of its batch.</summary>
internal interface IStoreChange
{
    /// <summary>The signed header pair its request was accepted with, to be seen only once.</summary>
    RequestStamp? Stamp { get; }

    bool IsRefused { get; }

    void Refuse(Exception reason);
}

/// <summary>A login: creates or counts the device's user and makes the visit's token its only one.</summary>
internal sealed class LoginChange(LoginVisit visit, Action<UserRecord>? committed)
    : PendingWrite<UserRecord>(null, committed), IStoreChange
{
    public LoginVisit Visit => visit;

    public RequestStamp? Stamp => visit.Stamp;
}

/// <summary>The credits of one request, each checked and applied on its own.</summary>
internal sealed class CreditChange(CreditOrder order) : PendingWrite<CreditOutcome>(null, null), IStoreChange
{
    public CreditOrder Order => order;

    public RequestStamp? Stamp => order.Stamp;
}

/// <summary>An advert view; false when the user's daily ceiling of advert reports is reached.</summary>
internal sealed class AdChange(AdView view) : PendingWrite<bool>(null, null), IStoreChange
{
    public AdView View => view;

    public RequestStamp? Stamp => view.Stamp;
}

/// <summary>Only the signed header pair of a request that changes nothing else (the configuration).</summary>
internal sealed class StampChange(RequestStamp stamp) : PendingWrite<bool>(null, null), IStoreChange
{
    public RequestStamp? Stamp => stamp;
}
