using App.Scenes;
using App.Session;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>The add-bank panel: checks the five values, sends them, redraws the list and closes at once on success.</summary>
public sealed class AddBank : Component
{
    /// <summary>The most bank accounts the panel lets a user hold.</summary>
    public const int MaxAccounts = 15;

    public Button? backButton;

    public Button? addButton;

    public TextInput? accountHolder;

    public TextInput? accountNumber;

    public TextInput? bankName;

    public TextInput? ifsc;

    public Dropdown? accountType;

    public BankInfo? bankInfo;

    /// <summary>The panel's animated closer, for its back button; the add itself hides the panel without it.</summary>
    public PopupCloser? closer;

    /// <summary>Says what is wrong with the typed account number, under its field.</summary>
    public Label? accountNumberHint;

    /// <summary>Says what is wrong with the typed IFSC code, under its field.</summary>
    public Label? ifscHint;

    /// <summary>Says what is wrong with the typed holder's name, under its field.</summary>
    public Label? holderHint;

    /// <summary>Says what is wrong with the typed bank name, under its field.</summary>
    public Label? bankNameHint;

    /// <summary>The add operation, named as the UPI panel's is.</summary>
    public void AddUpiId()
    {
        var holder = accountHolder?.Text ?? "";
        var number = accountNumber?.Text ?? "";
        var bank = bankName?.Text ?? "";
        var code = ifsc?.Text ?? "";

        // The item label holds the chosen option's text, so the type sent is the one the user picked.
        var type = accountType?.ItemText.Text ?? "";
        var accounts = MainHandler.Instance.UserData?.BankAccounts;
        if (holder.Length == 0 || number.Length == 0 || bank.Length == 0 || code.Length == 0 || type.Length == 0)
        {
            Toasts.Show("Please fill all the fields");
            return;
        }

        if (accounts is { Count: >= MaxAccounts })
        {
            Toasts.Show("You have reached maximum number of Bank accounts");
            return;
        }

        if (accounts is not null && accounts.Exists(a => string.Equals(a.AccountNumber, number, StringComparison.Ordinal)))
        {
            Toasts.Show("Bank account already added");
            return;
        }

        var holderProblem = PayoutRules.NameProblem(holder);
        var numberProblem = PayoutRules.AccountNumberProblem(number);
        var bankProblem = PayoutRules.NameProblem(bank);
        var ifscProblem = PayoutRules.IfscProblem(code);
        FieldHint.Set(holderHint, holderProblem);
        FieldHint.Set(accountNumberHint, numberProblem);
        FieldHint.Set(bankNameHint, bankProblem);
        FieldHint.Set(ifscHint, ifscProblem);
        if (holderProblem is not null || numberProblem is not null || bankProblem is not null || ifscProblem is not null)
        {
            return;
        }

        ActivateButtons(false);
        MainHandler.Instance.firebaseHandler.AddBank(
            holder,
            number,
            bank,
            code,
            type,
            () =>
            {
                Toasts.Show("Cannot add Bank account. something went wrong");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                ActivateButtons(true);
            },
            () =>
            {
                Toasts.Show("Bank account succesfully added");
                bankInfo?.UpdateUI();
                ActivateButtons(true);
                GameObject.SetActive(false);
            });
    }

    public void ActivateButtons(bool activate)
    {
        backButton?.Interactable = activate;
        addButton?.Interactable = activate;
    }

    // The account type keeps its choice between uses of the panel.
    protected override void OnActivated()
    {
        accountHolder?.Text = "";
        accountNumber?.Text = "";
        bankName?.Text = "";
        ifsc?.Text = "";
        FieldHint.Set(holderHint, null);
        FieldHint.Set(accountNumberHint, null);
        FieldHint.Set(bankNameHint, null);
        FieldHint.Set(ifscHint, null);
    }
}
