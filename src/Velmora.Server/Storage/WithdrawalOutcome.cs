namespace Velmora.Server.Storage;

/// <summary>What became of a withdrawal request: the request as it stands (null when refused) and the balance after it.</summary>
internal sealed record WithdrawalOutcome(Withdrawal? Withdrawal, decimal TotalMoney, WithdrawalRefusal? Refusal);

/// <summary>Why a withdrawal request was refused; nothing changed.</summary>
internal enum WithdrawalRefusal
{
    /// <summary>The balance holds less than the amount.</summary>
    ShortBalance,
    /// <summary>Another request of the user waits for an operator.</summary>
    AlreadyOpen,
}
