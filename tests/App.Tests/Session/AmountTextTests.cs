using System.Globalization;
using App.Session;

namespace App.Tests.Session;

public sealed class AmountTextTests
{
    [Theory]
    [InlineData("en-US", 12.5f, "12.5")]
    [InlineData("de-DE", 12.5f, "12,5")]
    [InlineData("en-IN", 1234567f, "1234567")]
    [InlineData("en-US", 1234567.8f, "1234568")]
    [InlineData("en-US", 0.1f, "0.1")]
    [InlineData("en-US", 0f, "0")]
    public void AnAmountShowsInTheCulturesGeneralFormWithSevenDigitsAndNoGrouping(string culture, float value, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(text, AmountText.Format(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
