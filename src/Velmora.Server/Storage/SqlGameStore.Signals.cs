using System.Globalization;

namespace Velmora.Server.Storage;

// The review's signals as far as the tables tell them: adverts per red packet from the credits; the
// addresses and the pace refusals are not kept per player here, so they read 0.
internal sealed partial class SqlGameStore
{
    public async Task<PlayerSignals> SignalsAsync(long userId, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var read = Command(connection, null,
            "SELECT coalesce(sum(CASE WHEN money > 0 THEN 1 ELSE 0 END), 0), coalesce(sum(CASE WHEN money = 0 THEN 1 ELSE 0 END), 0) " +
            "FROM credits WHERE user_id = @user_id", ("@user_id", userId));
        await using var reader = await read.ExecuteReaderAsync(cancellationToken);
        await reader.ReadAsync(cancellationToken);
        long packets = Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture);
        long reports = Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture);
        return new PlayerSignals(0, 0, packets == 0 ? reports : Math.Round((decimal)reports / packets, 2));
    }
}
