/*
 * Checks how MoneyText reads a credit's amount, with the expected column holding the formatted
 * amount for accepted text and the error for refused text.
 */
namespace Velmora.Server.Tests;

public sealed class MoneyTextTests
{
    // The requests refused over HTTP are in BadRequestTests; these are the readings worth pinning down besides.
    [Theory]
    [InlineData("1.5", true, "1.50")]
    [InlineData("0.300", false, "money has more than two decimals")]
    [InlineData("+0.30", false, "money must be a decimal text")]
    [InlineData("1,000", false, "money must be a decimal text")]
    [InlineData("0.30 ", false, "money must be a decimal text")]
    [InlineData("", false, "money must be a decimal text")]
    [InlineData("99999999999999999999999999999999", false, "money must be a decimal text")]
    public void CreditsAreReadExactlyOrRefusedWithAReason(string text, bool accepted, string expected)
    {
        // Decimals are counted as written, so 0.300 is refused although it equals 0.30. The
        // 32-digit row is beyond what a decimal can hold.
        var ok = MoneyText.TryParse(text, 100m, out var amount, out var error);

        Assert.Equal(accepted, ok);
        Assert.Equal(expected, ok ? MoneyText.Format(amount) : error);
    }
}
