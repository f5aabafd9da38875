/*
 * Builds a fixed page under the given parent, laid out by hand in a 1080 by 1920 space, and
 * returns its widget count. Build uses Add for images and Text for labels; both create a child
 * object, place it and raise the shared count by reference. A parent has to be placed before its
 * labels are added, because Text takes a label's width from it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Window.Bench;

/// <summary>A wallet-like page of about forty widgets: a card, a row of buttons, a field and a list of transfers.</summary>
internal static class BenchPage
{
    public static int Build(GameObject parent)
    {
        var count = 0;
        var root = parent;
        Add<Image>(root, "Background", Vector2.Zero, new Vector2(1080, 1920), ref count).Color = Color.FromHex("#F4F6FA");
        var card = Add<Image>(root, "Card", new Vector2(60, 60), new Vector2(960, 360), ref count);
        card.CornerRadius = 40;
        card.Outline = Color.FromHex("#DEE2E6");
        Text(card.GameObject, "Caption", new Vector2(50, 40), "Available balance", 36, ref count);
        Text(card.GameObject, "Amount", new Vector2(50, 110), "₹ 1,234.50", 96, ref count).Bold = true;
        Text(card.GameObject, "Rate", new Vector2(50, 250), "≈ 14.72 USDT • 1 USDT = ₹ 83.85", 34, ref count);

        string[] actions = ["Top up", "Sell", "Withdraw", "History"];
        for (var i = 0; i < actions.Length; i++)
        {
            // Buttons start at x 60, 305, 550 and 795; the last ends at 1020, leaving the same
            // margin of 60 as on the left.
            var button = Add<Image>(root, actions[i], new Vector2(60 + (i * 245), 460), new Vector2(225, 140), ref count);
            button.Color = Color.FromHex("#1E88E5");
            button.CornerRadius = 28;
            button.GameObject.AddComponent<Button>();
            var label = Text(button.GameObject, "Text", Vector2.Zero, actions[i], 36, ref count);
            label.Horizontal = HorizontalAlignment.Center;
            label.Color = Color.White;
            // Replaces the width Text chose with the button's full size, so that the caption is
            // centred on the button.
            label.GameObject.Rect.SizeDelta = new Vector2(225, 140);
        }

        var field = Add<Image>(root, "UpiField", new Vector2(60, 640), new Vector2(960, 110), ref count);
        field.CornerRadius = 20;
        field.Outline = Color.FromHex("#CED4DA");
        field.GameObject.AddComponent<TextInput>().Text = "seller@upi";
        // Add has already counted the field's image; this counts the text input on the same
        // object. The Button components above get no such extra count.
        count++;

        for (var i = 0; i < 8; i++)
        {
            // Rows are 115 high and 130 apart, so the eighth runs from 1700 to 1815 and ends above
            // the bar that PageProgram places at 1860.
            var row = Add<Image>(root, $"Transfer{i}", new Vector2(60, 790 + (i * 130)), new Vector2(960, 115), ref count);
            row.CornerRadius = 18;
            Text(row.GameObject, "What", new Vector2(30, 10), i % 2 == 0 ? "Sold USDT" : "Withdrawal to bank", 34, ref count);
            Text(row.GameObject, "Amount", new Vector2(600, 10), $"₹ {(i + 1) * 1250:N2}", 34, ref count).Horizontal = HorizontalAlignment.Right;
            Text(row.GameObject, "When", new Vector2(30, 60), $"2{i} Dec 2026 • completed", 26, ref count);
        }

        // Background, card and its labels make 5, the buttons 8, the field 2 and the rows 32: 47
        // in all.
        return count;
    }

    private static T Add<T>(GameObject parent, string name, Vector2 position, Vector2 size, ref int count)
        where T : Component, new()
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Rect.Place(Vector2.Zero, size, position);
        count++;
        return gameObject.AddComponent<T>();
    }

    private static Label Text(GameObject parent, string name, Vector2 position, string text, float size, ref int count)
    {
        var label = Add<Label>(parent, name, position, new Vector2(330, size * 1.4f), ref count);
        // Overrides the 330 passed to Add: at x 50 in a parent 960 wide the label gets 850. A
        // parent with no width gives 600.
        label.GameObject.Rect.SizeDelta = new Vector2(parent.Rect.Width > 0 ? parent.Rect.Width - 60 - position.X : 600, size * 1.4f);
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.FromHex("#212529");
        return label;
    }
}
