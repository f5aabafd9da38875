/*
 * Turns the words after a flow's operator verb into one call on the in-process backend and returns
 * the text that FlowRunner prints. RunAsync chooses the call by command name and word count,
 * Amount converts the numbers, and verify-latest alone retries, through ApplyLatestLinkAsync. A
 * malformed command or amount ends in a FormatException and a missing link in an
 * InvalidOperationException, both of which FlowRunner reports as a failed step.
 */
using System.Globalization;
using Backend;
using Backend.Operator;

namespace App.Flows;

/// <summary>The flow's operator step against the backend hosted in-process.</summary>
public sealed class BackendFlowOperator(BackendOperator backend) : IFlowOperator
{
    public const string Usage =
        "operator deposit <email> <amount> <from-address> | verify-latest <email> | sell | rate <inr-per-usdt> | " +
        "deposit-address <address> | freeze <email> <amount> | unfreeze <email> <amount>";

    public async Task<string> RunAsync(IReadOnlyList<string> arguments, CancellationToken ct = default)
    {
        // List patterns match the exact number of words, so "freeze" without an amount ends in the
        // usage error and never reaches the backend.
        switch (arguments)
        {
            case ["deposit", var email, var amount, var from]:
                return await backend.CreditDepositAsync(email, Amount(amount), from, ct);
            case ["verify-latest", var email]:
                return await ApplyLatestLinkAsync(email, ct);
            case ["sell"]:
                await backend.RunSellingCycleAsync(ct);
                return "selling cycle run";
            case ["rate", var rate]:
                await backend.SetExchangeRateAsync(Amount(rate), ct);
                return $"rate set to {rate}";
            case ["deposit-address", var address]:
                await backend.SetDepositAddressAsync(address, ct);
                return "deposit address set";
            case ["freeze", var email, var amount]:
                await backend.FreezeAsync(email, Amount(amount), ct);
                return $"froze {amount} for {email}";
            case ["unfreeze", var email, var amount]:
                await backend.UnfreezeAsync(email, Amount(amount), ct);
                return $"unfroze {amount} for {email}";
            default:
                throw new FormatException($"Unknown operator command. Usage: {Usage}");
        }
    }

    // The app asks for the link with a request of its own, which may still be on its way when the step runs.
    private async Task<string> ApplyLatestLinkAsync(string email, CancellationToken ct)
    {
        // The first try is immediate and each miss waits 200 ms, so 50 tries give the link about
        // 10 seconds plus the time of the calls.
        for (var attempt = 0; attempt < 50; attempt++)
        {
            if (await backend.ApplyLatestVerificationLinkAsync(email, ct))
            {
                return $"verified {email}";
            }

            await Task.Delay(200, ct);
        }

        throw new InvalidOperationException($"No pending verification link for {email}.");
    }

    /// <summary>
    /// The invariant culture fixes the dot as decimal mark whatever the machine's settings; a comma
    /// is a group separator, so "1,5" reads as 15.
    /// </summary>
    private static decimal Amount(string text) =>
        decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture);
}
