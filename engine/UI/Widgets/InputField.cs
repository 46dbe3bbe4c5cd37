/*
 * Edits a string at a caret index while the field is focused. Each frame OnUpdateSelected runs
 * ProcessKeys for editing keys and then ProcessTyped, whose characters pass through Insert and its
 * checks. Changes to the string end in SetText, which keeps the caret in range, updates the label
 * and raises the change event. ActivateInputField starts a session and creates the caret object on
 * first need; DeactivateInputField ends it and reports the text. TryGetCaretLine turns the caret
 * index into a position using the text component's generated layout.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// A one- or multi-line text entry: while focused it takes the typed text of each frame (<see cref="Input.InputString"/>)
/// and the editing keys, keeps a caret, and shows its text in a text component (or the placeholder while empty).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    /// <summary>
    /// The type filters characters passing through Insert; text assigned by code is not checked
    /// against it. Password accepts any character and changes only what the label shows.
    /// </summary>
    public enum ContentType
    {
        Standard = 0,
        IntegerNumber = 1,
        DecimalNumber = 2,
        Alphanumeric = 3,
        Password = 4,
    }

    /// <summary>
    /// Only MultiLineNewline puts a line break in on Return; the other two submit the text and end
    /// the editing.
    /// </summary>
    public enum LineType
    {
        SingleLine = 0,
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }

    string text = string.Empty;
    Text? textComponent;
    Graphic? placeholder;
    int characterLimit;
    /// <summary>
    /// Index in text where the next character goes, from 0 to text.Length inclusive.
    /// </summary>
    int caretPosition;
    bool focused;
    bool readOnly;
    InputFieldCaret? caret;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public UIEvent<string> OnSubmitText { get; } = new();

    /// <summary>Checks each typed character: return the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public ContentType Content { get; set; }

    public LineType Lines { get; set; }

    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    /// <summary>0: no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Goes through the Text property, so shortening the existing text raises
            // OnValueChanged.
            if (characterLimit > 0 && text.Length > characterLimit)
                Text = CutToLimit(text, characterLimit);
        }
    }

    public float CaretBlinkRate { get; set; } = 0.85f;

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            UpdateLabel();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateLabel();
        }
    }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caretPosition;
        set => caretPosition = Math.Clamp(value, 0, text.Length);
    }

    public bool MultiLine => Lines != LineType.SingleLine;

    void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        // CutToLimit reads the character just past the limit, so it may only be called on a longer
        // string. With limit 3 and two letters followed by an emoji (length 4), the cut would
        // split the pair, so two characters remain.
        if (characterLimit > 0 && value.Length > characterLimit)
            value = CutToLimit(value, characterLimit);
        // Equal text raises no event and leaves the label alone.
        if (text == value)
            return;
        text = value;
        // Done before the event so that listeners see a caret that fits the new text.
        caretPosition = Math.Min(caretPosition, text.Length);
        UpdateLabel();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    /// <summary>The first <paramref name="limit"/> characters, one fewer when the cut would split a surrogate pair.</summary>
    static string CutToLimit(string value, int limit) =>
        char.IsHighSurrogate(value[limit - 1]) && char.IsLowSurrogate(value[limit]) ? value[..(limit - 1)] : value[..limit];

    void UpdateLabel()
    {
        // One asterisk per char keeps the label's length equal to the text's, so the caret index
        // fits both.
        if (textComponent != null && textComponent.IsAlive)
            textComponent.Content = Content == ContentType.Password ? new string('*', text.Length) : text;
        if (placeholder != null && placeholder.IsAlive)
            placeholder.Enabled = text.Length == 0;
        caret?.SetVerticesDirty();
    }

    /// <summary>Starts editing: the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        // Editing is driven by OnUpdateSelected, so the field must be the selected object before
        // it takes focus.
        if (EventSystem.Current != null && !ReferenceEquals(EventSystem.Current.CurrentSelectedObject, SceneObject))
            EventSystem.Current.SetSelectedObject(SceneObject);
        focused = true;
        caretPosition = text.Length;
        EnsureCaret();
        caret?.SetVerticesDirty();
    }

    /// <summary>Stops editing and reports the text as ended.</summary>
    public void DeactivateInputField()
    {
        // Makes OnEndEdit fire once per session: Escape, Return and a deselect can all lead here,
        // and focus is cleared before the event is raised.
        if (!focused)
            return;
        focused = false;
        caret?.SetVerticesDirty();
        OnEndEdit.Invoke(text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        // Only starts editing; Return during editing is handled by ProcessKeys.
        if (!focused)
            ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void OnDisabled()
    {
        // Cleared directly, without OnEndEdit. Because this precedes the base call, a deselect
        // raised from there finds no focus and reports nothing either.
        focused = false;
        base.OnDisabled();
    }

    /// <summary>Each frame while selected: the editing keys, then the typed characters.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused)
            return;
        ProcessKeys();
        // Escape or a submitting Return may just have ended the session; that frame's typed
        // characters are then dropped.
        if (focused)
            ProcessTyped(Input.InputString);
        eventData.Use();
    }

    void ProcessKeys()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape keeps the text as edited; nothing is rolled back.
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            if (Lines == LineType.MultiLineNewline)
            {
                Insert('\n');
            }
            else
            {
                // Listeners get OnSubmitText first and OnEndEdit after it, both with the same text
                // unless one of them changes it.
                OnSubmitText.Invoke(text);
                DeactivateInputField();
            }
            return;
        }
        if (readOnly)
            return;
        if (Input.GetKeyDown(KeyCode.Backspace) && caretPosition > 0)
        {
            // The caret moves first, as it is then the index to remove: in "abc" with the caret at
            // 2 it becomes 1, and the text "ac".
            caretPosition--;
            SetText(text.Remove(caretPosition, 1), true);
        }
        else if (Input.GetKeyDown(KeyCode.Delete) && caretPosition < text.Length)
        {
            SetText(text.Remove(caretPosition, 1), true);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            // The property clamps, so the arrows stop at both ends.
            CaretPosition = caretPosition - 1;
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            CaretPosition = caretPosition + 1;
        }
        else if (Input.GetKeyDown(KeyCode.Home))
        {
            caretPosition = 0;
        }
        else if (Input.GetKeyDown(KeyCode.End))
        {
            caretPosition = text.Length;
        }
        // Arrows, Home and End change no text, so UpdateLabel does not run to redraw the caret.
        caret?.SetVerticesDirty();
    }

    /// <summary>Feeds typed text as if it came from the keyboard this frame.</summary>
    public void ProcessTyped(string typed)
    {
        // Focus is not checked, so code can feed text into a field that is not being edited.
        if (readOnly || string.IsNullOrEmpty(typed))
            return;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            // Editing keys arrive as key codes; their control characters are not text.
            if (c == '\b' || c == '\x7f' || c == '\x1b')
                continue;
            if (c == '\r' || c == '\n')
            {
                if (Lines != LineType.MultiLineNewline)
                    continue;
                // A carriage return is stored as '\n', so the text holds one kind of line break.
                c = '\n';
            }
            else if (char.IsControl(c) && c != '\t')
            {
                continue;
            }
            Insert(c);
        }
    }

    /// <summary>
    /// Applies the checks in order: limit, content type, then the custom validator, which sees only
    /// characters that passed and may replace them. The replacement is not checked against the
    /// content type again.
    /// </summary>
    void Insert(char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit)
            return;
        c = Validate(c);
        if (c == '\0')
            return;
        var validator = OnValidateInput;
        if (validator != null)
        {
            c = validator(text, caretPosition, c);
            if (c == '\0')
                return;
        }
        string next = text.Insert(caretPosition, c.ToString());
        // Follows the insertion, which needs the old index, and precedes the event: "ac" with the
        // caret at 1 and 'b' becomes "abc" with the caret at 2.
        caretPosition++;
        SetText(next, true);
    }

    char Validate(char c)
    {
        switch (Content)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(c))
                    return c;
                // A minus is taken only at the very start and only once: with the caret at 0, "12"
                // can become "-12".
                return c == '-' && caretPosition == 0 && !text.Contains('-') ? c : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c))
                    return c;
                if (c == '.' && !text.Contains('.'))
                    return c;
                return c == '-' && caretPosition == 0 && !text.Contains('-') ? c : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            default:
                return c;
        }
    }

    void EnsureCaret()
    {
        // Reads as (live caret) or (no text component). A caret that was destroyed is therefore
        // made anew at the next activation.
        if (caret != null && caret.IsAlive || textComponent == null)
            return;
        var obj = new SceneObject(Name + " Caret");
        var rt = RectTransform.Of(obj);
        obj.Transform.SetParent(textComponent.Transform.Parent ?? Transform, false);
        obj.Transform.SiblingIndex = textComponent.Transform.SiblingIndex;
        var trt = textComponent.RectTransform;
        // Same parent and same placement as the text, so positions computed in the text's space
        // also hold for the caret object.
        rt.SetPlacement(trt.AnchorMin, trt.AnchorMax, trt.AnchoredPosition, trt.SizeDelta, trt.Pivot);
        caret = obj.AddComponent<InputFieldCaret>();
        caret.Field = this;
        // Keeps the caret from catching pointer events meant for the field.
        caret.RaycastTarget = false;
    }

    /// <summary>Where the caret stands in the text component's space: x, and the top and bottom of its line.</summary>
    internal bool TryGetCaretLine(out Vector2 top, out float height)
    {
        top = default;
        height = 0;
        var t = textComponent;
        if (t == null)
            return false;
        var gen = t.CachedTextGenerator;
        var chars = gen.Characters;
        var lines = gen.Lines;
        float fallbackHeight = t.Font != null ? t.Font.LineHeight(Math.Max(1, t.FontSize)) : t.FontSize;
        // With no layout to measure, as for empty text, the caret stands at the top left of the
        // text's rectangle, one font line high.
        if (chars.Count == 0 || lines.Count == 0)
        {
            var r = t.RectTransform.Rect;
            top = new Vector2(r.XMin, r.YMax);
            height = fallbackHeight;
            return true;
        }
        int index = Math.Min(caretPosition, chars.Count);
        int line = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].StartCharIdx <= Math.Min(index, chars.Count - 1))
                line = i;
        }
        // Past the end there is no character to ask, so the right edge of the last one is used: at
        // 40 with width 8, x is 48.
        float x = index < chars.Count ? chars[index].CursorPos.X : chars[^1].CursorPos.X + chars[^1].CharWidth;
        top = new Vector2(x, lines[line].TopY);
        height = lines[line].Height;
        return true;
    }
}
