/*
 * Builds the UPI payout page and connects its parts through one UPIinfo component on the page.
 * PayoutLayout supplies the shared look, while the code here adds the UPI components and
 * listeners. The order matters: UPIinfo comes first, then the delete confirmation that the rows
 * share, then the rows, which need both. Rows are a fixed set of hidden slots, not objects created
 * for each saved ID.
 */
using App.Payout;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.UI;

namespace App.Scenes;

/// <summary>Builds the UPI page of the main scene into its page area; its popups go on the popup layer.</summary>
public static class UpiPage
{
    public static void Build(MainSceneParts parts, GameObject page)
    {
        var (rows, blank, addButton) = PayoutLayout.Page(
            page, Icons.Upi, "Payouts go to the UPI ID that is switched on.", "No UPI IDs yet. Add one to receive payouts.", "Add UPI ID");
        var info = page.AddComponent<UPIinfo>();
        info.blankMessage = blank;

        var confirm = BuildDeleteConfirm(parts.PopupLayer, info);
        // The array holds RowSlots entries, 15, with indexes 0 to 14 in the same order as the rows
        // on screen.
        info.upiItems = new UpiItem[PayoutLayout.RowSlots];
        for (var i = 0; i < info.upiItems.Length; i++)
        {
            info.upiItems[i] = BuildRow(rows, i, info, confirm);
        }

        var add = BuildAddPanel(parts.PopupLayer, info);
        // The add panel is built once and only switched on here, so each opening shows the same
        // object again.
        addButton.AddListener(() => add.GameObject.SetActive(true));
        info.TouchDisabler = MainSceneKit.BusyOverlay(page, "TouchDisabler");
    }

    private static UpiItem BuildRow(GameObject rows, int index, UPIinfo info, UpiDeleteConfirm confirm)
    {
        var (row, text, delete) = PayoutLayout.Row(rows, $"UpiItem{index}", Icons.Upi);
        // The line is as high as the text column, the row's 176 less SpaceS above and below, so
        // the ID has the column to itself.
        var id = PayoutLayout.Line(text, "UpiId", 0, PayoutLayout.RowHeight - (2 * Theme.SpaceS), Theme.TypeBody, Theme.TextPrimary, bold: true);

        // The second line carries no information for the user; it stays in the row, hidden.
        var message = PayoutLayout.Line(text, "UpiIdMessage", 70, 50, Theme.TypeSmall, Theme.TextMuted, bold: false);
        message.GameObject.SetActive(false);

        var toggle = ToggleSwitch.Create(row, row.Name + "Switch", new System.Numerics.Vector2(-148, 0));
        var item = row.AddComponent<UpiItem>();
        item.toggle = toggle;
        item.upiId = id;

        // A long id keeps its @handle in sight.
        id.Overflow = TextOverflow.EllipsisInMiddle;
        item.upiIdMessage = message;
        item.upiDeleteConfirm = confirm;
        // The switch's new value is dropped and only the row's item is passed on. Each call of
        // BuildRow has its own item, so a switch reports its own row.
        toggle.onToggle += _ => info.ToggleUPI(item);
        delete.AddListener(item.Delete);
        // An empty slot must not show; the row stays hidden until it is activated for an ID.
        row.SetActive(false);
        return item;
    }

    /// <summary>
    /// One popup serves all rows, so it learns which ID is meant only when a row's Delete runs.
    /// Cancel is already bound to the closer by PayoutLayout, which leaves only the delete button
    /// to connect.
    /// </summary>
    private static UpiDeleteConfirm BuildDeleteConfirm(GameObject popupLayer, UPIinfo info)
    {
        var (root, message, cancel, delete, closer) = PayoutLayout.DeleteConfirm(popupLayer, "UpiDeleteConfirm", "Delete UPI ID");
        var confirm = root.AddComponent<UpiDeleteConfirm>();
        confirm.message = message;
        confirm.backBtn = cancel;
        confirm.deleteButton = delete;
        confirm.popupCloser = closer;
        confirm.uPIinfo = info;
        delete.AddListener(confirm.Delete);
        return confirm;
    }

    /// <summary>
    /// The title row's close button already closes the panel, so only Add is bound here. The card
    /// stacks its children in creation order, which puts the field's hint directly under the field.
    /// </summary>
    private static AddUPI BuildAddPanel(GameObject popupLayer, UPIinfo info)
    {
        var (root, card, close, closer) = PayoutLayout.AddPanel(popupLayer, "AddUpiPanel", "Add UPI ID");
        PayoutLayout.Caption(card, "UpiIdCaption", "UPI ID");
        var input = MainSceneKit.StackField(card, "UpiIdInput", "name@bank");
        var inputHint = FieldHint.Under(card, "UpiIdInputHint", input);
        MainSceneKit.StackText(card, "UpiIdHint", "Rupees for sold USDT are paid to this ID once it is switched on.", 100, Theme.TypeSmall, Theme.TextMuted, wrap: true);
        var addButton = MainSceneKit.StackButton(card, "AddUpiButton", "Add", ButtonStyle.Primary);

        var panel = root.AddComponent<AddUPI>();
        panel.backButton = close;
        panel.addButton = addButton;
        panel.input = input;
        panel.inputHint = inputHint;
        panel.uPIinfo = info;
        panel.closer = closer;
        addButton.AddListener(panel.AddUpiId);
        UiInputs.SubmitOnEnter(input, addButton);
        return panel;
    }
}
