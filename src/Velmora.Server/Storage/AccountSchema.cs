namespace Velmora.Server.Storage;

/// <summary>
/// The tables of what an account costs, the same on both stores (SQLite takes PostgreSQL's type names):
/// the pace of each user's money credits, where and when each account was made, new accounts per address
/// and day, and the analytics events per user or address and day.
/// </summary>
internal static class AccountSchema
{
    public static IReadOnlyList<string> Tables { get; } =
    [
        // Money credits applied in all and credits refused for the pace, per user. A user without a row
        // (made before the pace existed) counts its credits from the credits table at its next credit.
        """
        CREATE TABLE IF NOT EXISTS credit_pace (
            user_id bigint NOT NULL PRIMARY KEY REFERENCES users (user_id),
            money_credits bigint NOT NULL,
            pace_refusals bigint NOT NULL
        )
        """,
        // The address (an IPv6 /64) and the server's local day each account was made from: the operator's
        // review of a withdrawal asks how many accounts that address made that day.
        """
        CREATE TABLE IF NOT EXISTS account_origins (
            user_id bigint NOT NULL PRIMARY KEY REFERENCES users (user_id),
            address text NOT NULL,
            day text NOT NULL
        )
        """,
        "CREATE INDEX IF NOT EXISTS account_origins_by_address ON account_origins (address, day)",
        // New accounts per address and day, one row that every server sharing the database locks.
        """
        CREATE TABLE IF NOT EXISTS new_accounts (
            address text NOT NULL,
            day text NOT NULL,
            count bigint NOT NULL,
            PRIMARY KEY (address, day)
        )
        """,
        // Analytics events and their bytes per subject ("u:" and a user id, "a:" and an address) and day.
        """
        CREATE TABLE IF NOT EXISTS event_quota (
            subject text NOT NULL,
            day text NOT NULL,
            events bigint NOT NULL,
            bytes bigint NOT NULL,
            PRIMARY KEY (subject, day)
        )
        """,
        // Adverts reported per packet, a user at a time.
        "CREATE INDEX IF NOT EXISTS ad_views_by_user ON ad_views (user_id)",
    ];
}
