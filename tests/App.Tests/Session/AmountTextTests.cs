/*
 * Pins the display text AmountText gives for decimal amounts. USDT follows a culture's separators,
 * passed in or taken from the current culture, while rupees have one fixed format. The two also
 * shorten differently: USDT drops digits past the sixth decimal, and rupees round to two.
 */
using System.Globalization;
using App.Session;

namespace App.Tests.Session;

public sealed class AmountTextTests
{
    /// <summary>
    /// 0.1234569 gives 0.123456, so the seventh digit is cut and not rounded. A negative amount cut
    /// down to zero loses its sign, and hi-IN still groups in threes.
    /// </summary>
    [Theory]
    [InlineData("0", "", "0")]
    [InlineData("0.1", "", "0.1")]
    [InlineData("12.5", "", "12.5")]
    [InlineData("12.500000", "", "12.5")]
    [InlineData("1234567.891", "", "1,234,567.891")]
    [InlineData("1234567.891", "en-US", "1,234,567.891")]
    [InlineData("1234567.891", "de-DE", "1.234.567,891")]
    [InlineData("1234567.891", "hi-IN", "1,234,567.891")]
    [InlineData("16777217", "en-US", "16,777,217")]
    [InlineData("1000000000000", "", "1,000,000,000,000")]
    [InlineData("-1234.5", "", "-1,234.5")]
    [InlineData("0.123456", "", "0.123456")]
    [InlineData("0.1234569", "", "0.123456")]
    [InlineData("-0.0000001", "", "0")]
    public void UsdtIsGroupedInThousandsWithUpToSixDecimals(string amount, string culture, string text)
    {
        var value = decimal.Parse(amount, CultureInfo.InvariantCulture);

        Assert.Equal(text, AmountText.Usdt(value, CultureInfo.GetCultureInfo(culture)));
    }

    /// <summary>
    /// After the last three digits the groups have two. The half in 10925925.685 goes up to .69,
    /// where rounding to even would give .68.
    /// </summary>
    [Theory]
    [InlineData("0", "₹0.00")]
    [InlineData("0.1", "₹0.10")]
    [InlineData("12.5", "₹12.50")]
    [InlineData("8850", "₹8,850.00")]
    [InlineData("100000", "₹1,00,000.00")]
    [InlineData("1234567.891", "₹12,34,567.89")]
    [InlineData("10925925.685", "₹1,09,25,925.69")]
    [InlineData("1000000000000", "₹10,00,00,00,00,000.00")]
    [InlineData("-1234.5", "-₹1,234.50")]
    [InlineData("-0.001", "₹0.00")]
    public void RupeesAreGroupedTheIndianWayWithTwoDecimals(string amount, string text)
    {
        var value = decimal.Parse(amount, CultureInfo.InvariantCulture);

        Assert.Equal(text, AmountText.Rupees(value));
    }

    [Fact]
    public void UsdtFollowsTheDeviceCultureWhenNoneIsGiven()
    {
        var previous = CultureInfo.CurrentCulture;
        // With no culture passed, the decimal comma can only come from this setting.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("12,5", AmountText.Usdt(12.5m));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
