using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A one-line text field. It draws its own text, placeholder, selection and caret in its rectangle (an
/// <see cref="Image"/> added before it on the same object makes its background) and is itself the pointer
/// target. The text is kept exactly as typed. A click focuses it and places the caret; Enter, Tab, Escape or a
/// click elsewhere end editing, which raises <see cref="EditingEnded"/> once.
/// </summary>
public sealed partial class TextInput : Graphic, IKeyboardFocusable, IPointerPressHandler
{
    private const double BlinkHalfPeriod = 0.5;

    private string _text = "";
    private string _placeholder = "";
    private bool _password;
    private bool _interactable = true;
    private int _characterLimit;
    private float _fontSize = 32f;
    private float _padding = 20f;
    private HorizontalAlignment _horizontal = HorizontalAlignment.Left;
    private string? _maskedText;
    private int _caret;
    private int _anchor;
    private bool _isFocused;
    private double _blinkStart;

    public TextInput()
        : base(new Color(33, 37, 41))
    {
    }

    /// <summary>Raised when the field takes the keyboard focus.</summary>
    public event Action? Focused;

    /// <summary>Raised once each time editing ends (the focus leaves the field), with the text.</summary>
    public event Action<string>? EditingEnded;

    /// <summary>Raised when Enter ends editing in the field, after <see cref="EditingEnded"/>: the form's cue to submit.</summary>
    public event Action? Submitted;

    /// <summary>Raised with the new text whenever it changes, by typing or by setting <see cref="Text"/>.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The text as typed (never trimmed). Setting it raises <see cref="ValueChanged"/> but does not end editing.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the text is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set => Set(ref _placeholder, value ?? "");
    }

    /// <summary>When set, every character is drawn as "•"; <see cref="Text"/> keeps the real text, and copy and cut do nothing.</summary>
    public bool Password
    {
        get => _password;
        set
        {
            _maskedText = null;
            Set(ref _password, value);
        }
    }

    /// <summary>The most characters typing or pasting may leave in the field; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set => Set(ref _characterLimit, Math.Max(0, value));
    }

    /// <summary>When false the field takes no focus; turning it off while focused ends editing.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (RedrawOnChange.Set(GameObject, ref _interactable, value) && !value && _isFocused)
            {
                UiSystem.Of(Runtime).Focus(null);
            }
        }
    }

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>Space between the rectangle's left and right edges and the text, in reference units.</summary>
    public float Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public HorizontalAlignment Horizontal
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public Color PlaceholderColor { get; set; } = new(134, 142, 150);

    public Color SelectionColor { get; set; } = new(30, 136, 229, 90);

    public Color CaretColor { get; set; } = new(33, 37, 41);

    public bool IsFocused => _isFocused;

    /// <summary>Where the caret stands, as an index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => MoveCaret(value, extend: false);
    }

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Active, interactable and not under a canvas group that turns input off.</summary>
    public bool CanFocus => IsActiveAndAlive && _interactable && UiHierarchy.GroupsAllowInteraction(GameObject);

    /// <summary>What the field draws for the text: the text itself, or one "•" per character for a password.</summary>
    public string DisplayText => !_password ? _text : _maskedText ??= new string('•', _text.Length);

    /// <summary>Gives the field the keyboard focus, as a click would, when it can take it.</summary>
    public void Focus()
    {
        if (CanFocus)
        {
            UiSystem.Of(Runtime).Focus(this);
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text) => SetText(text ?? "", notify: false);

    /// <summary>Selects the characters from <paramref name="start"/> up to <paramref name="end"/>; the caret goes to the end.</summary>
    public void Select(int start, int end)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        MoveCaret(end, extend: true);
    }

    public void SelectAll() => Select(0, _text.Length);

    bool IKeyboardFocusable.CanFocus => CanFocus;

    void IKeyboardFocusable.OnFocusGained()
    {
        _isFocused = true;
        _anchor = _caret = _text.Length;
        RestartBlink();
        try
        {
            Focused?.Invoke();
        }
        catch (Exception e)
        {
            Services.Log.Error($"Focus listener of '{Name}' failed: {e}");
        }
    }

    void IKeyboardFocusable.OnFocusLost()
    {
        _isFocused = false;
        _anchor = _caret;
        Runtime.RequestRedraw();
        try
        {
            EditingEnded?.Invoke(_text);
        }
        catch (Exception e)
        {
            Services.Log.Error($"End-of-editing listener of '{Name}' failed: {e}");
        }
    }

    bool IKeyboardFocusable.OnKey(Key key, KeyModifiers modifiers) => HandleKey(key, modifiers);

    void IKeyboardFocusable.OnText(string text) => Insert(text);

    double? IKeyboardFocusable.NextDue(double now)
    {
        if (!_isFocused)
        {
            return null;
        }

        var halves = Math.Floor((now - _blinkStart) / BlinkHalfPeriod) + 1;
        return _blinkStart + (halves * BlinkHalfPeriod);
    }

    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        if (_isFocused)
        {
            MoveCaret(IndexAt(e.Position.X), extend: false);
        }
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e, bool stillOver)
    {
    }

    protected override void OnDeactivated()
    {
        if (_isFocused)
        {
            UiSystem.Of(Runtime).Focus(null);
        }
    }

    private void SetText(string text, bool notify)
    {
        if (_text == text)
        {
            return;
        }

        _text = text;
        _maskedText = null;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Runtime.RequestRedraw();
        if (notify)
        {
            RaiseValueChanged();
        }
    }

    private void RaiseValueChanged()
    {
        try
        {
            ValueChanged?.Invoke(_text);
        }
        catch (Exception e)
        {
            Services.Log.Error($"Value listener of '{Name}' failed: {e}");
        }
    }

    private void RestartBlink()
    {
        _blinkStart = Runtime.Time.UnscaledTime;
        Runtime.RequestRedraw();
    }

    private bool CaretShown(double time) => _isFocused && (time - _blinkStart) % (2 * BlinkHalfPeriod) < BlinkHalfPeriod;

    private void Set<T>(ref T field, T value) => RedrawOnChange.Set(GameObject, ref field, value);
}
