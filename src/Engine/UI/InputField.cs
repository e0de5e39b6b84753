using System.Text;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A single-line text entry. A press gives it the keyboard: typed characters go in at the caret,
/// Backspace/Delete/Left/Right/Home/End edit, Return (or a press elsewhere) ends the edit and calls
/// <see cref="OnEndEdit"/>; Escape ends it too, restoring the text it had when the edit began. Scripts and code
/// may set <see cref="Text"/> directly. <see cref="CharacterLimit"/> 0 means no limit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private readonly StringBuilder editor = new();
    private string text = string.Empty;
    private string textAtStart = string.Empty;
    private int characterLimit;
    private int caret;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text component that shows the entry.</summary>
    public UI.Text? TextComponent { get; set; }

    /// <summary>Shown while the entry is empty (usually a grey text).</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, true);
        }
    }

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's place, 0 (before the first character) to the text's length.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            RefreshDisplay();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !IsFocused)
        {
            ActivateInputField();
        }
    }

    public void OnSelect()
    {
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    public void OnDeselect() => DeactivateInputField();

    /// <summary>Takes the keyboard, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled)
        {
            return;
        }

        IsFocused = true;
        textAtStart = text;
        caret = text.Length;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
        RefreshDisplay();
    }

    /// <summary>Gives the keyboard back and reports the finished text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        EventSystem? es = EventSystem.Current;
        if (es != null && es.SelectedObject == GameObject)
        {
            es.SetSelectedGameObject(null);
        }

        RefreshDisplay();
        OnEndEdit.Invoke(text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Awake() => RefreshDisplay();

    /// <summary>This frame's typing; the event system calls it while the field has the keyboard.</summary>
    internal void ProcessKeyboard()
    {
        if (!IsFocused)
        {
            return;
        }

        if (!IsInteractable() || !IsActiveAndEnabled)
        {
            DeactivateInputField();
            return;
        }

        if (Input.Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(textAtStart, true);
            DeactivateInputField();
            return;
        }

        if (Input.Input.GetKeyDown(KeyCode.Return) || Input.Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }

        int count = Input.Input.CharCount;
        if (count > 0)
        {
            editor.Clear().Append(text);
            int at = caret;
            for (int i = 0; i < count; i++)
            {
                int cp = Input.Input.GetChar(i);
                if (cp < 32 || cp == 127 || (cp >= 0xD800 && cp <= 0xDFFF))
                {
                    continue;
                }

                string s = char.ConvertFromUtf32(cp);
                if (characterLimit > 0 && editor.Length + s.Length > characterLimit)
                {
                    break;
                }

                editor.Insert(at, s);
                at += s.Length;
            }

            caret = at;
            SetText(editor.ToString(), true);
        }

        if (Input.Input.GetKeyRepeat(KeyCode.Backspace) && caret > 0)
        {
            int n = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
            caret -= n;
            SetText(text.Remove(caret, n), true);
        }

        if (Input.Input.GetKeyRepeat(KeyCode.Delete) && caret < text.Length)
        {
            int n = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
            SetText(text.Remove(caret, n), true);
        }

        if (Input.Input.GetKeyRepeat(KeyCode.LeftArrow) && caret > 0)
        {
            CaretPosition = caret - 1;
        }

        if (Input.Input.GetKeyRepeat(KeyCode.RightArrow) && caret < text.Length)
        {
            CaretPosition = caret + 1;
        }

        if (Input.Input.GetKeyDown(KeyCode.Home))
        {
            CaretPosition = 0;
        }

        if (Input.Input.GetKeyDown(KeyCode.End))
        {
            CaretPosition = text.Length;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;

        // a single line: line breaks and tabs become spaces
        if (value.AsSpan().IndexOfAny('\n', '\r', '\t') >= 0)
        {
            value = value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ');
        }

        if (characterLimit > 0 && value.Length > characterLimit)
        {
            int cut = characterLimit;
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = value[..cut];
        }

        bool changed = !string.Equals(value, text, StringComparison.Ordinal);
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        RefreshDisplay();
        if (changed && notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void RefreshDisplay()
    {
        if (TextComponent != null)
        {
            TextComponent.Content = text;
            TextComponent.CaretIndex = IsFocused ? CodePointIndex(caret) : -1;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }

    /// <summary>The caret as a character (code point) index of the shown text.</summary>
    private int CodePointIndex(int utf16Index)
    {
        int n = 0;
        for (int i = 0; i < utf16Index && i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }

            n++;
        }

        return n;
    }
}
