namespace Velmora.Server.Storage;

// The signals of a user for the operator's review: reads on a pooled connection, off the writer's path.
// Adverts reported are the credits' ad counts (each rewarded advert the game reports rides on a credit) and the advert views.
internal sealed partial class SqlGameStore
{
    private const string SignalsQuery =
        """
        SELECT
            (SELECT count(*) FROM account_origins AS o JOIN account_origins AS mine
                ON o.address = mine.address AND o.day = mine.day WHERE mine.user_id = @user_id),
            COALESCE((SELECT pace_refusals FROM credit_pace WHERE user_id = @user_id), 0),
            (SELECT count(*) FROM credits WHERE user_id = @user_id AND money > 0),
            COALESCE((SELECT ad_count FROM users WHERE user_id = @user_id), 0),
            (SELECT count(*) FROM ad_views WHERE user_id = @user_id)
        """;

    public async Task<PlayerSignals> SignalsAsync(long userId, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var query = Command(connection, null, SignalsQuery, ("@user_id", userId));
        await using var reader = await query.ExecuteReaderAsync(cancellationToken);
        await reader.ReadAsync(cancellationToken);
        long packets = reader.GetInt64(2);
        long adverts = reader.GetInt64(3) + reader.GetInt64(4);
        return new PlayerSignals(
            AccountsFromAddressThatDay: (int)Math.Min(int.MaxValue, reader.GetInt64(0)),
            PaceRefusals: reader.GetInt64(1),
            AdReportsPerPacket: packets == 0 ? 0 : decimal.Round((decimal)adverts / packets, 2));
    }
}
