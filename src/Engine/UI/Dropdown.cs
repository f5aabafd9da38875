using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A drop-down list. A tap on its object (which needs an <see cref="Image"/> as its pointer target) opens the
/// options in a list over the page, on a canvas of its own above everything, with a full-screen blocker behind
/// it that closes it on a tap outside (or the back key). A tap on an entry chooses it and closes the list.
/// The caption label shows the chosen option; so does the item label, whose style the entries are drawn in.
/// </summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    /// <summary>The sort order of the open list's canvas, above every page and popup.</summary>
    public const int ListSortOrder = 30000;

    private string[] _options = [];
    private int _value;
    private Label? _captionText;
    private Label? _itemText;
    private bool _interactable = true;
    private GameObject? _list;

    /// <summary>Raised with the new index when the chosen option changes, by a tap or by setting <see cref="Value"/>.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The option texts in list order. Setting them keeps the index where it fits and shows the option.</summary>
    public IReadOnlyList<string> Options
    {
        get => _options;
        set
        {
            _options = [.. value];
            _value = Math.Clamp(_value, 0, Math.Max(0, _options.Length - 1));
            Hide();
            RefreshShownValue();
        }
    }

    /// <summary>The index of the chosen option (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The chosen option's text, or empty when there are no options.</summary>
    public string SelectedText => _options.Length == 0 ? "" : _options[_value];

    /// <summary>The label that shows the chosen option on the closed drop-down.</summary>
    public Label? CaptionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>
    /// The item label: the label whose font, size, colour and alignment the list's entries are drawn with, and
    /// which always holds the chosen option's text. Unless one is set, it is a label on a hidden child object.
    /// </summary>
    public Label ItemText
    {
        get => _itemText ??= CreateItemTemplate();
        set
        {
            _itemText = value;
            RefreshShownValue();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (RedrawOnChange.Set(GameObject, ref _interactable, value) && !value)
            {
                Hide();
            }
        }
    }

    /// <summary>The height of one entry of the open list, in reference units.</summary>
    public float ItemHeight { get; set; } = 110f;

    /// <summary>How many entries the open list shows before it scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    public Color ListColor { get; set; } = Color.White;

    public Color ChosenItemColor { get; set; } = new(227, 242, 253);

    public float ListCornerRadius { get; set; } = 16f;

    public bool IsOpen => _list is not null;

    /// <summary>Sets the index without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>Writes the chosen option into the caption and the item label.</summary>
    public void RefreshShownValue()
    {
        if (_captionText is not null)
        {
            _captionText.Text = SelectedText;
        }

        if (_itemText is not null)
        {
            _itemText.Text = SelectedText;
        }
    }

    /// <summary>Opens the list over the page.</summary>
    public void Show()
    {
        if (IsOpen || !IsActiveAndAlive || _options.Length == 0)
        {
            return;
        }

        var root = GameObject;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        var list = new GameObject($"{Name} List", root);
        list.Rect.Stretch();
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = ListSortOrder;
        list.AddComponent<GraphicRaycaster>();

        var blocker = new GameObject("Blocker", list);
        blocker.Rect.Stretch();
        blocker.AddComponent<Image>().Color = Color.Transparent;
        blocker.AddComponent<Button>().AddListener(Hide);
        blocker.AddComponent<BackKey>();

        var panel = new GameObject("Options", list);
        var visible = Math.Min(_options.Length, Math.Max(1, MaxVisibleItems));
        panel.Rect.Place(Vector2.Zero, new Vector2(GameObject.Rect.Width, visible * ItemHeight), PanelPosition(root, visible * ItemHeight));
        var background = panel.AddComponent<Image>();
        background.Color = ListColor;
        background.CornerRadius = ListCornerRadius;
        background.Outline = new Color(0, 0, 0, 40);

        var scroll = ScrollView.Create(panel, "Entries");
        for (var i = 0; i < _options.Length; i++)
        {
            AddEntry(scroll.Content!, i);
        }

        scroll.Content!.GetComponent<VerticalStack>()!.Layout();
        scroll.ScrollY = (_value - (visible - 1)) * ItemHeight;
        _list = list;
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Hide()
    {
        if (_list is not { } list)
        {
            return;
        }

        _list = null;
        list.SetActive(false);
        GameObject.Destroy(list);
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (_interactable && UiHierarchy.GroupsAllowInteraction(GameObject))
        {
            Show();
        }
    }

    protected override void OnDeactivated() => Hide();

    private void SetValue(int value, bool notify)
    {
        var clamped = Math.Clamp(value, 0, Math.Max(0, _options.Length - 1));
        if (clamped == _value)
        {
            RefreshShownValue();
            return;
        }

        _value = clamped;
        RefreshShownValue();
        if (!notify)
        {
            return;
        }

        try
        {
            ValueChanged?.Invoke(_value);
        }
        catch (Exception e)
        {
            Services.Log.Error($"Drop-down listener of '{Name}' failed: {e}");
        }
    }

    private void AddEntry(GameObject content, int index)
    {
        var entry = new GameObject($"Option {index}", content);
        entry.Rect.SizeDelta = new Vector2(0f, ItemHeight);
        entry.AddComponent<Image>().Color = index == _value ? ChosenItemColor : Color.Transparent;
        entry.AddComponent<Button>().AddListener(() =>
        {
            Value = index;
            Hide();
        });

        var template = ItemText;
        var text = new GameObject("Label", entry);
        text.Rect.Stretch(left: 32f, right: 32f);
        var label = text.AddComponent<Label>();
        label.Text = _options[index];
        label.FontSize = template.FontSize;
        label.Color = template.Color;
        label.Bold = template.Bold;
        label.Horizontal = template.Horizontal;
        label.Vertical = VerticalAlignment.Middle;
    }

    /// <summary>Below the drop-down when the list fits there, else above it, else as low as the window allows.</summary>
    private Vector2 PanelPosition(GameObject root, float height)
    {
        var own = GameObject.Rect.WorldRect;
        var screenHeight = root.Rect.Height;
        var y = own.Bottom + height <= screenHeight ? own.Bottom
            : own.Y - height >= 0 ? own.Y - height
            : Math.Max(0f, screenHeight - height);
        return new Vector2(own.X, y);
    }

    private Label CreateItemTemplate()
    {
        var template = new GameObject("Item Label", GameObject);
        template.SetActive(false);
        var label = template.AddComponent<Label>();
        label.Color = new Color(33, 37, 41);
        label.Text = SelectedText;
        return label;
    }
}
