/*
 * Assembles the bank page once, as a fixed set of hidden row slots, one delete confirmation and
 * one add panel, and wires them to a single BankInfo. That BankInfo is created first because both
 * popups keep it and call its UpdateUI after a successful add or delete. A tap on a row's switch
 * reaches BankInfo.ToggleBank, and a tap on its delete control opens the shared confirmation with
 * that row's account number. No account data is read here; BankInfo fills the rows when it
 * redraws.
 */
using System.Numerics;
using App.Payout;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Builds the Bank page of the main scene into its page area; its popups go on the popup layer.</summary>
public static class BankPage
{
    /// <summary>The account types the backend accepts, as the drop-down offers them.</summary>
    public static readonly IReadOnlyList<string> AccountTypes = ["Savings", "Current"];

    public static void Build(MainSceneParts parts, GameObject page)
    {
        var (rows, blank, addButton) = PayoutLayout.Page(
            page, Icons.Bank, "Payouts go to the bank account that is switched on.", "No bank accounts yet. Add one to receive payouts.", "Add bank account");
        var info = page.AddComponent<BankInfo>();
        info.blankMessage = blank;

        var confirm = BuildDeleteConfirm(parts.PopupLayer, info);
        info.bankItems = new BankItem[PayoutLayout.RowSlots];
        // UpdateUI fills these slots from index 0 and stops at the end of the array, so an account
        // beyond RowSlots gets no row.
        for (var i = 0; i < info.bankItems.Length; i++)
        {
            info.bankItems[i] = BuildRow(rows, i, info, confirm);
        }

        var add = BuildAddPanel(parts.PopupLayer, info);
        // The tap only shows the panel; AddBank.OnActivated empties the text fields and hints,
        // while the account type keeps its last choice.
        addButton.AddListener(() => add.GameObject.SetActive(true));
        // ToggleBank shows this before the enable request and hides it in either callback, so a
        // second row cannot be switched on while the first request runs.
        info.TouchDisabler = MainSceneKit.BusyOverlay(page, "TouchDisabler");
    }

    private static BankItem BuildRow(GameObject rows, int index, BankInfo info, BankDeleteConfirm confirm)
    {
        var (row, text, delete) = PayoutLayout.Row(rows, $"BankItem{index}", Icons.Bank);
        var name = PayoutLayout.Line(text, "AccountName", 6, 64, Theme.TypeBody, Theme.TextPrimary, bold: true);
        var number = PayoutLayout.Line(text, "AccountNum", 70, 54, Theme.TypeCaption, Theme.TextSecondary, bold: false);

        var toggle = ToggleSwitch.Create(row, row.Name + "Switch", new Vector2(-148, 0));
        var item = row.AddComponent<BankItem>();
        item.toggle = toggle;
        item.accountName = name;
        item.accountNum = number;
        item.bankDeleteConfirm = confirm;
        // The reported state is dropped because ToggleBank reads isOn itself. Only flips made with
        // fireEvent true arrive here: when the enabled row is tapped off, ToggleBank slides it
        // back with fireEvent false, so it is not called again.
        toggle.onToggle += _ => info.ToggleBank(item);
        delete.AddListener(item.Delete);
        row.SetActive(false);
        return item;
    }

    private static BankDeleteConfirm BuildDeleteConfirm(GameObject popupLayer, BankInfo info)
    {
        var (root, message, cancel, delete, closer) = PayoutLayout.DeleteConfirm(popupLayer, "BankDeleteConfirm", "Delete bank account");
        var confirm = root.AddComponent<BankDeleteConfirm>();
        confirm.message = message;
        confirm.backBtn = cancel;
        confirm.deleteButton = delete;
        confirm.popupCloser = closer;
        confirm.bankInfo = info;
        // Delete sends the number that Show stored in toDelete, so a row must call Show before
        // this button is used.
        delete.AddListener(confirm.Delete);
        return confirm;
    }

    private static AddBank BuildAddPanel(GameObject popupLayer, BankInfo info)
    {
        var (root, card, close, closer) = PayoutLayout.AddPanel(popupLayer, "AddBankPanel", "Add bank account");
        PayoutLayout.Caption(card, "HolderCaption", "Account holder name");
        var holder = MainSceneKit.StackField(card, "AccountHolderInput", "Name as on the account");
        var holderHint = FieldHint.Under(card, "HolderHint", holder);
        PayoutLayout.Caption(card, "NumberCaption", "Account number");
        var number = MainSceneKit.StackField(card, "AccountNumberInput", "Account number");
        var numberHint = FieldHint.Under(card, "AccountNumberHint", number);
        PayoutLayout.Caption(card, "BankNameCaption", "Bank name");
        var bank = MainSceneKit.StackField(card, "BankNameInput", "Bank name");
        var bankHint = FieldHint.Under(card, "BankNameHint", bank);
        PayoutLayout.Caption(card, "IfscCaption", "IFSC code");
        var ifsc = MainSceneKit.StackField(card, "IfscInput", "IFSC code");
        var ifscHint = FieldHint.Under(card, "IfscHint", ifsc);
        PayoutLayout.Caption(card, "TypeCaption", "Account type");
        // The chosen option's text is sent to the backend as the account type, so rewording an
        // entry of AccountTypes changes the request too.
        var type = PayoutLayout.Choice(card, "AccountType", AccountTypes);
        MainSceneKit.StackRow(card, "Gap", Theme.SpaceXs);
        var addButton = MainSceneKit.StackButton(card, "AddBankButton", "Add", ButtonStyle.Primary);

        var panel = root.AddComponent<AddBank>();
        panel.backButton = close;
        panel.addButton = addButton;
        panel.accountHolder = holder;
        panel.accountNumber = number;
        panel.bankName = bank;
        panel.ifsc = ifsc;
        panel.accountNumberHint = numberHint;
        panel.ifscHint = ifscHint;
        panel.holderHint = holderHint;
        panel.bankNameHint = bankHint;
        panel.accountType = type;
        panel.bankInfo = info;
        panel.closer = closer;
        // Despite its name, AddUpiId on this panel validates and sends the bank account.
        addButton.AddListener(panel.AddUpiId);
        UiInputs.SubmitOnEnter(ifsc, addButton);
        return panel;
    }
}
