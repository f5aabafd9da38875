using Engine.UI;
using UsdtSeller.Platform;

namespace App.Tests.Payout;

// Enter in the last field of an add form presses the form's Add button; Enter in an earlier field only ends editing.
public sealed class EnterSubmitsTests(SignedInUser user) : IClassFixture<SignedInUser>, IAsyncLifetime
{
    // Begun here, in the constructor: what the async set-up makes current (runtime, identity default, backend
    // address) must stay this test's when the set-up returns.
    private AmbientScope Scope { get; } = AmbientScope.Begin();

    private PayoutScene _scene = null!;

    public async Task InitializeAsync() => _scene = await PayoutScene.StartAsync(user);

    public async Task DisposeAsync() => await _scene.DisposeAsync();

    public static TheoryData<string, string, string[], string[], string, string> Forms => new()
    {
        { "UPI", "Add UPI ID", ["UpiIdInput"], ["new@upi"], "/addUPIid", "UPI id succesfully added" },
        {
            "Bank", "Add bank account", ["AccountHolderInput", "AccountNumberInput", "BankNameInput", "IfscInput"],
            ["Asha Rao", "555000111", "Canara Bank", "CNRB0000123"], "/addBank", "Bank account succesfully added"
        },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void EnterInTheLastFieldAddsAsTheButtonDoes(string tab, string open, string[] fields, string[] values, string endpoint, string toast)
    {
        _scene.Open(tab, AccountRecord.Json());
        _scene.Ui.Tap(open);
        for (var i = 0; i < fields.Length; i++)
        {
            _scene.Ui.Type(fields[i], values[i]);
            if (i < fields.Length - 1)
            {
                _scene.Ui.Press(Key.Enter);
                Assert.Empty(_scene.Sent(endpoint));
            }
        }

        _scene.Ui.Press(Key.Enter);
        _scene.WaitForToast(toast);

        Assert.Single(_scene.Sent(endpoint));
    }
}
