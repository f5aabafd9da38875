using System.Text;
using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>
/// The last look before a withdrawal is sent: the exact amount, the whole destination address in groups of four, the
/// network and the balance afterwards. Confirm sends through the popup; Cancel (or the back key) returns to the form.
/// </summary>
public sealed class WithdrawConfirmation : Component
{
    public const string Network = "TRON (TRC20)";

    public Label? amountText;

    public Label? addressText;

    public Label? networkText;

    public Label? balanceAfterText;

    public WithdrawPopup? popup;

    /// <summary>The popup's form card, set aside while the confirmation stands in its place.</summary>
    public GameObject? form;

    /// <summary>Fills the step and shows it over the form.</summary>
    public void Open(string address, decimal amount, decimal balanceAfter)
    {
        amountText?.Text = AmountText.Usdt(amount) + " USDT";
        addressText?.Text = InFours(address);
        networkText?.Text = Network;
        balanceAfterText?.Text = AmountText.Usdt(balanceAfter) + " USDT";
        form?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void OnClickConfirm()
    {
        Close();
        popup?.SendConfirmed();
    }

    public void OnClickCancel() => Close();

    /// <summary>Hides the step and brings the form back as it was filled.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        form?.SetActive(true);
    }

    /// <summary>The address with a blank after every fourth character, which is easier to compare with another copy.</summary>
    public static string InFours(string address)
    {
        var grouped = new StringBuilder(address.Length + (address.Length / 4));
        for (var i = 0; i < address.Length; i++)
        {
            if (i > 0 && i % 4 == 0)
            {
                grouped.Append(' ');
            }

            grouped.Append(address[i]);
        }

        return grouped.ToString();
    }
}
