namespace HexPop.Runtime.UI;

/// <summary>What characters a text input accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one minus sign at the start.</summary>
    IntegerNumber,

    /// <summary>The characters of an e-mail address: letters, digits, one '@', and the symbols addresses allow.</summary>
    EmailAddress,
}

/// <summary>
/// A single-line text input. Pressing it focuses it (it becomes the event system's selection); the keyboard
/// then edits it: typed characters and pasted text are filtered by <see cref="ContentType"/> and cut at
/// <see cref="CharacterLimit"/>, backspace and delete remove, left, right, home and end move the caret (with
/// shift they extend the selection), ctrl+A selects all, and enter or escape ends editing (enter also
/// reports <see cref="OnSubmit"/>); tab and shift+tab hand the focus to <see cref="Next"/> and
/// <see cref="Previous"/>, so a form's fields can be walked from the keyboard. Focus loss ends
/// editing as well; <see cref="OnEndEdit"/> reports the text then. The caret and selection are character
/// indices; the backend measures the glyphs to draw them.
/// </summary>
public sealed partial class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;

    public InputField()
    {
        DisabledAlpha = 0.4f;
    }

    /// <summary>Called with the text after every change of it.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when editing ends (enter, escape, or focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when enter ends editing: the form's submit.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The input that tab moves the focus to; none keeps the focus here.</summary>
    public InputField? Next { get; set; }

    /// <summary>The input that shift+tab moves the focus to; none keeps the focus here.</summary>
    public InputField? Previous { get; set; }

    /// <summary>The text. Setting it applies the content type and the limit and reports the change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>The text control that shows what was typed; its mark-up parsing is turned off.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshDisplay();
        }
    }

    /// <summary>Shown while the text is empty ("PayPal Account").</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshDisplay();
        }
    }

    /// <summary>Most characters the text may hold; 0 means no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                SetText(_text, true);
            }
        }
    }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>Select the whole text when the input gains focus.</summary>
    public bool SelectAllOnFocus { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Caret index, 0 to the text length; the moving end of the selection.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The fixed end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public int SelectionStart => Math.Min(CaretPosition, SelectionAnchor);

    public int SelectionEnd => Math.Max(CaretPosition, SelectionAnchor);

    public bool HasSelection => CaretPosition != SelectionAnchor;

    /// <summary>The selected characters (for the backend's copy and cut), "" when none.</summary>
    public string SelectedText => HasSelection ? _text.Substring(SelectionStart, SelectionEnd - SelectionStart) : string.Empty;

    /// <summary>Sets the text without calling <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the input, as a press on it does.</summary>
    public void ActivateInputField() => World.GetSystem<EventSystem>().SetSelected(SceneObject);

    /// <summary>Ends editing if the input has the focus.</summary>
    public void DeactivateInputField()
    {
        var es = World.GetSystem<EventSystem>();
        if (es.CurrentSelected == SceneObject)
        {
            es.SetSelected(null);
        }
    }

    /// <summary>Places the caret (and collapses the selection); clamped to the text.</summary>
    public void MoveCaret(int position, bool extendSelection = false)
    {
        CaretPosition = Math.Clamp(position, 0, _text.Length);
        if (!extendSelection)
        {
            SelectionAnchor = CaretPosition;
        }
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = _text.Length;
    }

    /// <summary>Inserts text at the caret as if typed, replacing the selection; returns whether the text changed.</summary>
    public bool Insert(string text)
    {
        var before = _text;
        InsertFiltered(text);
        return Changed(before);
    }

    /// <summary>Removes the selected characters (the backend's cut); returns whether anything was removed.</summary>
    public bool DeleteSelection()
    {
        if (!HasSelection)
        {
            return false;
        }

        RemoveSelection();
        NotifyChanged();
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Focus comes with the press; a click on an unfocused input (focus refused earlier) tries again.
        if (eventData.Button == 0 && IsInteractable() && !IsFocused)
        {
            ActivateInputField();
        }
    }

    protected internal override void OnSelect()
    {
        if (!IsInteractable() || IsFocused)
        {
            return;
        }

        IsFocused = true;
        if (SelectAllOnFocus)
        {
            SelectAll();
        }
        else
        {
            MoveCaret(_text.Length);
        }
    }

    protected internal override void OnDeselect()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnEnable() => RefreshDisplay();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            DeactivateInputField();
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        var before = _text;
        _text = Filter(value);
        MoveCaret(Math.Min(CaretPosition, _text.Length));
        SelectionAnchor = CaretPosition;
        if (!string.Equals(before, _text, StringComparison.Ordinal))
        {
            RefreshDisplay();
            if (notify)
            {
                OnValueChanged.Invoke(_text);
            }
        }
    }

    private void RefreshDisplay()
    {
        if (_textComponent != null && !_textComponent.IsDestroyed)
        {
            _textComponent.RichText = false;
            _textComponent.Content = _text;
        }

        if (_placeholder != null && !_placeholder.IsDestroyed)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    private bool Changed(string before)
    {
        if (string.Equals(before, _text, StringComparison.Ordinal))
        {
            return false;
        }

        NotifyChanged();
        return true;
    }

    private void NotifyChanged()
    {
        RefreshDisplay();
        OnValueChanged.Invoke(_text);
    }
}
