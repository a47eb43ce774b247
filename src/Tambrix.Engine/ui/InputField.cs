using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A one-line text box. A press on it gives it the keyboard focus (a press anywhere else takes the
/// focus away); while focused it takes the typed characters at the caret and the keys
/// "backspace", "left", "right", "enter" (submits and drops the focus) and "tab" (focus to the next
/// input field, in creation order). It shows <see cref="DisplayText"/> in
/// <see cref="TextComponent"/>, and <see cref="Placeholder"/> while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";
    private string displayText = "";
    private int caret;
    private bool isPassword;
    private char maskCharacter = '*';
    private int characterLimit;
    private Text? textComponent;
    private Text? placeholder;

    /// <summary>The typed text; setting it notifies <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>What is shown: the text, or one <see cref="MaskCharacter"/> per character for a password.</summary>
    public string DisplayText => displayText;

    public bool IsPassword
    {
        get => isPassword;
        set
        {
            isPassword = value;
            Refresh();
        }
    }

    public char MaskCharacter
    {
        get => maskCharacter;
        set
        {
            maskCharacter = value;
            Refresh();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit. Longer texts are cut to it.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    /// <summary>Characters before the caret, 0 to the text's length.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public bool IsFocused { get; private set; }

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Refresh();
        }
    }

    public Text? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    public ValueEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when "enter" is pressed in the focused field.</summary>
    public ValueEvent<string> OnSubmit { get; } = new();

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Scene.Interface.Focus(null);
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Scene.Interface.RemoveField(this);
    }

    internal override void PointerDown(Vector2 position)
    {
        base.PointerDown(position);
        caret = text.Length;
    }

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        if (focused) caret = text.Length;
    }

    internal void TypeCharacter(char c)
    {
        if (char.IsControl(c)) return;
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        int at = caret;
        SetText(text.Insert(at, c.ToString()), notify: true);
        caret = Math.Min(at + 1, text.Length);
    }

    internal void Backspace()
    {
        if (caret == 0) return;
        int remove = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
        int at = caret - remove;
        SetText(text.Remove(at, remove), notify: true);
        caret = at;
    }

    internal void MoveCaret(int step) => CaretPosition = caret + step;

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        displayText = isPassword ? new string(maskCharacter, text.Length) : text;
        if (textComponent is not null) textComponent.Content = displayText;
        if (placeholder is not null) placeholder.Enabled = text.Length == 0;
    }
}
