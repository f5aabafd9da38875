using IdentityService.Accounts;

namespace IdentityService.Tests;

/// <summary>
/// The address rule holds for the whole text. Blanks and line breaks at the ends are trimmed away before the
/// rule, so such an address is stored as its plain twin; anything else around or inside it fails.
/// </summary>
public sealed class EmailAddressRuleTests
{
    [Theory]
    [InlineData("asha@example.com", true)]
    [InlineData("Asha@Example.COM\n", true)]
    [InlineData("asha@example.com\r\n", true)]
    [InlineData(" asha@example.com", true)]
    [InlineData("asha\0@example.com", false)]
    [InlineData("asha@example.com\0", false)]
    [InlineData("asha@exa\u202Emple.com", false)]
    [InlineData("\u2066asha@example.com", false)]
    [InlineData("asha@example.com\nBcc: x@example.com", false)]
    [InlineData("asha @example.com", false)]
    [InlineData("", false)]
    public void TheRuleHoldsForTheWholeTrimmedText(string text, bool valid)
    {
        var accepted = EmailAddress.TryNormalise(text, out var normalised);

        Assert.Equal(valid, accepted);
        if (valid)
        {
            Assert.Equal("asha@example.com", normalised);
        }
    }
}
