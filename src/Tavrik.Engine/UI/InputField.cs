/*
 * Holds a single line of typed text and mirrors it, with a blinking caret, into a text component
 * and a placeholder. A click asks for the UI's shared focus, but _focused changes only in
 * OnFocusChanged, and text and keys are dropped until it is true. Every edit runs through SetText,
 * which limits the value, redraws, then raises OnValueChanged; losing focus raises OnEndEdit.
 */
namespace Tavrik.Engine.UI;

/// <summary>Typed text in a box: click to focus, type (IME text arrives whole), Backspace, Enter to finish.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextReceiver
{
    private string _text = "";
    private bool _focused;
    private double _focusTime;

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    /// <summary>Longest text in characters (text elements); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    public bool IsFocused => _focused;

    public string Content
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        value = Limit(value);
        // An unchanged value raises no event, so typing into a full box stays silent: with a limit
        // of 3, "abc" plus "d" is cut back to "abc".
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged?.Invoke(_text);
    }

    private string Limit(string value)
    {
        value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit <= 0) return value;
        var info = new System.Globalization.StringInfo(value);
        return info.LengthInTextElements <= CharacterLimit ? value : info.SubstringByTextElements(0, CharacterLimit);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Runtime.Ui.Focus = this;
    }

    public void OnText(string text)
    {
        if (!_focused || !IsInteractable()) return;
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length > 0) Content = _text + clean;
    }

    public void OnKey(Key key)
    {
        if (!_focused) return;
        switch (key)
        {
            case Key.Backspace when _text.Length > 0:
                var info = new System.Globalization.StringInfo(_text);
                // Drops a whole text element, so an emoji stored as two chars goes in one press
                // and leaves no half surrogate.
                Content = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
                break;
            case Key.Enter:
            case Key.Escape:
                Runtime.Ui.Focus = null;
                break;
        }
    }

    public void OnFocusChanged(bool focused)
    {
        // A repeated notice must not restart the blink or raise OnEndEdit again.
        if (_focused == focused) return;
        _focused = focused;
        _focusTime = Runtime.Time.UnscaledTime;
        Refresh();
        if (!focused) OnEndEdit?.Invoke(_text);
    }

    protected internal override void Update()
    {
        if (_focused) Refresh();
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            // Half-second phases counted from the focus change: 0.3 s gives 0 and shows the caret,
            // 0.7 s gives 1 and hides it.
            var caret = _focused && ((int)((Runtime.Time.UnscaledTime - _focusTime) * 2) % 2 == 0) ? "|" : "";
            TextComponent.RichText = false;
            TextComponent.Content = _text + caret;
        }
        if (Placeholder is not null) Placeholder.GameObject.SetActive(_text.Length == 0 && !_focused);
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        // Clears the shared focus only when this box holds it, so another receiver keeps its own.
        if (_focused && ReferenceEquals(Runtime.Ui.Focus, this)) Runtime.Ui.Focus = null;
    }
}
