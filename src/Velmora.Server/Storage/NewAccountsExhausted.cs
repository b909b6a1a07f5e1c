namespace Velmora.Server.Storage;

/// <summary>A login that would make an account was refused: its address has made its accounts of the day.</summary>
internal sealed class NewAccountsExhausted() : Exception("too many new accounts from this address today");
