/*
 * Builds the page the smoke app draws and lists the points its screenshot is checked at. Build
 * creates the canvas root and a full-page background, then the sections one after another, which
 * share small helpers for images, labels and inputs. Positions are in reference units relative to
 * the parent, so a label at (50, 40) in the card lies at (110, 120) on the page. Probes holds page
 * coordinates that depend on those sizes and corner radii, so moving or resizing a widget may call
 * for new probe points.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Desktop.SmokeApp;

/// <summary>
/// A page with every widget the engine has, laid out on a 1080-wide reference canvas, and the reference points
/// the smoke test reads back from the screenshot.
/// </summary>
internal static class TestPage
{
    /// <summary>
    /// The program divides the screenshot's width by this to turn a probe point into a pixel: a
    /// 540-wide image gives 0.5, so (90, 560) is read at (45, 280).
    /// </summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>
    /// These colours stay above Probes because static fields are initialised in textual order;
    /// declared below it, they would still hold default values when Probes copies them.
    /// </summary>
    public static readonly Color Background = Color.FromHex("#F4F6FA");
    public static readonly Color Accent = Color.FromHex("#1E88E5");
    public static readonly Color Orange = Color.FromHex("#FB8C00");
    public static readonly Color Card = Color.White;

    /// <summary>Points (reference units) and the colour the screenshot must show there.</summary>
    public static readonly (string Name, Vector2 Point, Color Expected)[] Probes =
    [
        ("background", new Vector2(30, 30), Background),
        ("card", new Vector2(120, 300), Card),
        ("card-corner-outside", new Vector2(62, 82), Background),
        ("button", new Vector2(90, 560), Accent),
        ("circle-centre", new Vector2(400, 960), Orange),
        ("circle-corner-outside", new Vector2(304, 864), Background),
        ("below-scroll-viewport", new Vector2(100, 1675), Background),
    ];

    public static void Build(Scene scene)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(ReferenceWidth, 1920);
        root.AddComponent<GraphicRaycaster>();

        var background = new GameObject("Background", root);
        background.Rect.Stretch();
        background.AddComponent<Image>().Color = Background;

        BuildCard(root);
        BuildButtons(root);
        BuildPictures(root);
        BuildInputs(root);
        BuildDropdown(root);
        BuildList(root);

        var wrapped = AddLabel(root, "Wrapped", new Vector2(60, 1700), new Vector2(960, 150),
            "A long line of text that wraps onto a second line inside its rectangle, and a third line that does not fit is cut off.", 40);
        wrapped.Wrap = true;
        wrapped.Vertical = VerticalAlignment.Top;
        // PlatformCheck looks up the object named Email when it starts, so BuildInputs must have
        // run by then.
        root.AddComponent<PlatformCheck>();
    }

    private static void BuildCard(GameObject root)
    {
        // Covers x 60 to 1020 and y 80 to 500. The top-left corner arc is centred at (100, 120),
        // and the probe at (62, 82) is about 54 units from there, beyond the radius of 40, so the
        // background must show.
        var card = AddImage(root, "Card", new Vector2(60, 80), new Vector2(960, 420), Card, 40);
        card.Outline = Color.FromHex("#DEE2E6");
        AddLabel(card.GameObject, "Caption", new Vector2(50, 40), new Vector2(700, 60), "Available balance", 36).Color = Color.FromHex("#6C757D");
        var amount = AddLabel(card.GameObject, "Amount", new Vector2(50, 120), new Vector2(860, 130), "₹ 1,234.50", 96);
        amount.Bold = true;
        amount.Color = Color.FromHex("#212529");
        AddLabel(card.GameObject, "Rate", new Vector2(50, 270), new Vector2(860, 60), "≈ 14.72 USDT • updated just now…", 34).Color = Color.FromHex("#495057");
        AddLabel(card.GameObject, "Right", new Vector2(50, 340), new Vector2(860, 50), "Right aligned — “quoted”", 30).Horizontal = HorizontalAlignment.Right;

        var spinner = new GameObject("Spinner", card.GameObject);
        spinner.Rect.Place(Vector2.Zero, new Vector2(80, 80), new Vector2(840, 40));
        spinner.AddComponent<Spinner>().Color = Accent;
    }

    private static void BuildButtons(GameObject root)
    {
        var sell = AddImage(root, "SellButton", new Vector2(60, 540), new Vector2(960, 140), Accent, 28);
        sell.GameObject.AddComponent<Button>();
        Centre(AddLabel(sell.GameObject, "Text", Vector2.Zero, new Vector2(960, 140), "Sell USDT", 44), Color.White).Bold = true;

        var disabled = AddImage(root, "DisabledButton", new Vector2(60, 710), new Vector2(460, 120), Accent, 28);
        disabled.GameObject.AddComponent<Button>().Interactable = false;
        Centre(AddLabel(disabled.GameObject, "Text", Vector2.Zero, new Vector2(460, 120), "Disabled", 40), Color.White);

        // The radius of 60 is half the height of 120, which makes the ends semicircles; with a
        // transparent fill, only the outline shows the shape.
        var outline = AddImage(root, "OutlineButton", new Vector2(560, 710), new Vector2(460, 120), Color.Transparent, 60);
        outline.Outline = Accent;
        outline.GameObject.AddComponent<Button>();
        Centre(AddLabel(outline.GameObject, "Text", Vector2.Zero, new Vector2(460, 120), "Outline", 40), Accent);
    }

    private static void BuildPictures(GameObject root)
    {
        AddImage(root, "Picture", new Vector2(60, 860), new Vector2(200, 200), Color.White, 0).Picture = Rings(64);
        // A radius of half the side turns the square into a circle centred at (400, 960). The
        // probe at (304, 864) is inside the square but about 136 units from that centre, so it
        // must show the background.
        AddImage(root, "Circle", new Vector2(300, 860), new Vector2(200, 200), Orange, 100);
    }

    private static void BuildInputs(GameObject root)
    {
        AddInput(root, "Email", new Vector2(540, 860), "user@example.com", password: false);
        AddInput(root, "Password", new Vector2(540, 980), "secret", password: true);
    }

    private static void BuildDropdown(GameObject root)
    {
        var box = AddImage(root, "Method", new Vector2(60, 1110), new Vector2(960, 120), Color.White, 20);
        box.Outline = Color.FromHex("#CED4DA");
        var caption = AddLabel(box.GameObject, "Label", new Vector2(30, 0), new Vector2(800, 120), "", 40);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.Options = ["UPI", "Bank account", "IMPS"];
        dropdown.Value = 1;
        AddLabel(box.GameObject, "Arrow", new Vector2(880, 0), new Vector2(60, 120), "↓", 40);
    }

    private static void BuildList(GameObject root)
    {
        var holder = new GameObject("ListHolder", root);
        // The viewport ends at y = 1260 + 400 = 1660. The probe at y = 1675 sits between it and
        // the wrapped label at 1700, where a row drawn without clipping would show.
        holder.Rect.Place(Vector2.Zero, new Vector2(960, 400), new Vector2(60, 1260));
        var view = ScrollView.Create(holder, "List", spacing: 10);
        // Ten rows of 110 with gaps of 10 need 1190 units, nearly three times the viewport's
        // height, so there is content to clip.
        for (var i = 0; i < 10; i++)
        {
            var row = new GameObject($"Row{i}", view.Content!);
            row.Rect.SizeDelta = new Vector2(0, 110);
            var image = row.AddComponent<Image>();
            image.Color = i % 2 == 0 ? Color.FromHex("#E3F2FD") : Color.FromHex("#FFF3E0");
            image.CornerRadius = 16;
            // N2 formats with the current culture, so the separators can vary; with English
            // settings the first row reads 1,000.00 and the last 10,000.00.
            AddLabel(row, "Text", new Vector2(30, 0), new Vector2(880, 110), $"Row {i + 1} · ₹ {(i + 1) * 1000:N2}", 38);
        }
    }

    private static Image AddImage(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Rect.Place(Vector2.Zero, size, position);
        var image = gameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Label AddLabel(GameObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Rect.Place(Vector2.Zero, size, position);
        var label = gameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.FromHex("#212529");
        return label;
    }

    /// <summary>
    /// Centres horizontally only and replaces the colour AddLabel set. Returns the same label so a
    /// caller can chain another setting, as the bold Sell USDT text does.
    /// </summary>
    private static Label Centre(Label label, Color color)
    {
        label.Horizontal = HorizontalAlignment.Center;
        label.Color = color;
        return label;
    }

    private static void AddInput(GameObject root, string name, Vector2 position, string text, bool password)
    {
        var box = AddImage(root, name, position, new Vector2(480, 100), Color.White, 20);
        box.Outline = Color.FromHex("#CED4DA");
        var input = box.GameObject.AddComponent<TextInput>();
        input.FontSize = 36;
        input.Password = password;
        input.Text = text;
    }

    // Concentric rings in two colours: a picture whose edges show whether it is scaled smoothly.
    private static Picture Rings(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the half; at size 64 the middle is (32,
                // 32), on the border between pixels, so the rings come out symmetric.
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // Each ring is a tenth of the size wide. At 64 that is 6.4 pixels: distance 10
                // gives 1, odd and orange; distance 14 gives 2, even and blue.
                var even = (int)(distance / (size / 10f)) % 2 == 0;
                var i = ((y * size) + x) * 4;
                rgba[i] = even ? (byte)0x1E : (byte)0xFB;
                rgba[i + 1] = even ? (byte)0x88 : (byte)0x8C;
                rgba[i + 2] = even ? (byte)0xE5 : (byte)0x00;
                rgba[i + 3] = 255;
            }
        }

        return new Picture("rings", size, size, rgba);
    }
}
