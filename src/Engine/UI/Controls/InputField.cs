using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One line of text typed by the player. A press on the field focuses it (it becomes the selected object); a press
/// elsewhere ends the edit. While focused it takes typed characters at the caret, Backspace, Delete, Left, Right,
/// Home and End; Enter submits and ends the edit. <see cref="CharacterLimit"/> (0: none) caps the length, for typed
/// and assigned text alike. The text is shown literally (tags and all) through <see cref="TextComponent"/>;
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable
{
    private string _text = string.Empty;
    private int _characterLimit;
    private int _caret;
    private bool _focused;
    private RichText? _textComponent;
    private Graphic? _placeholder;
    private Image? _caretImage;
    private double _blinkStart;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text whenever an edit ends (submitted or not).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the text may have; 0 for no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>Where typing goes, as a character index (0..length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool IsFocused => _focused;

    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second (0: steady).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>The caret's colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>Shows the text; its rich text is turned off, so typed tags show as typed.</summary>
    public RichText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                value.EnableRichText = false;
            }

            UpdateDisplay();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Focuses the field (when interactable), with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsInteractable())
        {
            return;
        }

        _focused = true;
        _caret = _text.Length;
        _blinkStart = Owner.Host.Time.UnscaledTime;
        var system = UISystem.For(Owner.Host);
        if (!ReferenceEquals(system.Selected, Owner))
        {
            system.SetSelected(Owner);
        }
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        _focused = false;
        UpdateCaret();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void OnUpdate()
    {
        if (!_focused)
        {
            return;
        }

        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        var input = Owner.Host.Input;
        var typed = input.TypedText;
        var changed = false;
        foreach (var ch in typed)
        {
            if (ch is '\n' or '\r')
            {
                Submit();
                return;
            }

            if (!char.IsControl(ch) && !ReadOnly && (_characterLimit == 0 || _text.Length < _characterLimit))
            {
                _text = _text.Insert(_caret, CharStrings.Get(ch));
                _caret++;
                changed = true;
            }
        }

        if (!ReadOnly && input.KeyDown(Key.Backspace) && _caret > 0)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
            changed = true;
        }

        if (!ReadOnly && input.KeyDown(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, 1);
            changed = true;
        }

        var caretBefore = _caret;
        if (input.KeyDown(Key.Left))
        {
            _caret = Math.Max(0, _caret - 1);
        }

        if (input.KeyDown(Key.Right))
        {
            _caret = Math.Min(_text.Length, _caret + 1);
        }

        if (input.KeyDown(Key.Home))
        {
            _caret = 0;
        }

        if (input.KeyDown(Key.End))
        {
            _caret = _text.Length;
        }

        if (changed || caretBefore != _caret)
        {
            _blinkStart = Owner.Host.Time.UnscaledTime;
        }

        if (changed)
        {
            UpdateDisplay();
            OnValueChanged.Invoke(_text);
        }

        if (input.KeyDown(Key.Enter))
        {
            Submit();
        }
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        UpdateCaret();
    }

    private void Submit()
    {
        OnSubmit.Invoke(_text);
        DeactivateInputField();
        var system = UISystem.For(Owner.Host);
        if (ReferenceEquals(system.Selected, Owner))
        {
            system.SetSelected(null);
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            value = value[.._characterLimit];
        }

        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateDisplay();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void UpdateDisplay()
    {
        if (_textComponent != null)
        {
            _textComponent.EnableRichText = false;
            _textComponent.Text = _text;
        }

        if (_placeholder != null && _placeholder.Enabled != (_text.Length == 0))
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    private void UpdateCaret()
    {
        var text = _textComponent;
        if (text == null || text.IsDestroyed)
        {
            return;
        }

        if (!_focused)
        {
            if (_caretImage is { IsDestroyed: false })
            {
                _caretImage.Color = _caretImage.Color with { A = 0f };
            }

            return;
        }

        var image = _caretImage;
        if (image == null || image.IsDestroyed)
        {
            var obj = SceneObject.CreateRect("Caret");
            obj.Transform.SetParent(text.Transform, worldPositionStays: false);
            image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            _caretImage = image;
        }

        var info = text.TextInfo;
        var line = info.LineCount > 0 ? info.Lines[0] : default;
        var x = line.X;
        if (_caret > 0 && info.CharacterCount > 0)
        {
            ref readonly var c = ref info.Characters[Math.Min(_caret, info.CharacterCount) - 1];
            x = c.TopRight.X;
            line = info.Lines[c.LineIndex];
        }

        var rt = image.RectTransform!;
        var pivot = text.RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        var size = new Vector2(CaretWidth, line.Top - line.Bottom);
        var position = new Vector2(x, (line.Top + line.Bottom) / 2f);
        if (rt.AnchorMin != pivot || rt.AnchorMax != pivot)
        {
            rt.AnchorMin = pivot;
            rt.AnchorMax = pivot;
        }

        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }

        if (rt.AnchoredPosition != position)
        {
            rt.AnchoredPosition = position;
        }

        var on = CaretBlinkRate <= 0f || ((Owner.Host.Time.UnscaledTime - _blinkStart) * CaretBlinkRate * 2d % 2d) < 1d;
        var color = (CaretColor ?? text.Color) with { A = on ? (CaretColor ?? text.Color).A : 0f };
        image.Color = color;
    }
}
