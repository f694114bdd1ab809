/*
 * Holds the typed string and a caret index, and mirrors the string into child texts that do the
 * drawing. Focus opens editing; typing, deleting and caret moves do nothing until then, and Blur
 * closes it and reports the final value. Edits made through Type, Backspace and Delete end in
 * Changed, which refreshes the children before telling listeners. The caret stays between 0 and
 * the string's length, which the inserts and removals rely on.
 */
using Quorvel.Core;

namespace Quorvel.Game;

public enum ContentType { Standard, Password, Email }

/// <summary>
/// A one-line text box. Its texts are the children "Text Area/Text" (what was typed, or dots for a password)
/// and "Text Area/Placeholder" (shown while empty).
/// </summary>
public class InputField(string name) : Image(name)
{
    public const char PASSWORD_DOT = '\u2022';

    string _text = "";
    public ContentType contentType = ContentType.Standard;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    public bool isFocused { get; private set; }
    public int caretPosition { get; private set; }

    List<Action<string>> onValueChanged = [];
    List<Action<string>> onEndEdit = [];

    /// <summary>
    /// Setting it trims to the limit, turns null into an empty string and pulls the caret back if
    /// the new value is shorter. Value-changed listeners are not called; only edits by the user
    /// reach them.
    /// </summary>
    public string text
    {
        get => _text;
        set { _text = Limit(value ?? ""); caretPosition = Math.Min(caretPosition, _text.Length); Refresh(); }
    }

    public Text TextComponent => Child<Text>("Text Area/Text");
    public Text Placeholder => Child<Text>("Text Area/Placeholder");

    public void AddValueChangedListener(Action<string> h) => onValueChanged.Add(h);
    public void AddEndEditListener(Action<string> h) => onEndEdit.Add(h);

    /// <summary>What the text child shows: dots in password mode.</summary>
    public string DisplayText => contentType == ContentType.Password ? new string(PASSWORD_DOT, _text.Length) : _text;

    public void Focus()
    {
        if (!interactable) return;
        isFocused = true;
        caretPosition = _text.Length;
    }

    /// <summary>
    /// Focus is dropped before the handlers run, so a handler that calls Blur again returns at once
    /// instead of looping. They run over a copy of the list, which lets them add listeners.
    /// </summary>
    public void Blur()
    {
        if (!isFocused) return;
        isFocused = false;
        foreach (var h in onEndEdit.ToArray()) h(_text);
    }

    /// <summary>Inserts typed characters at the caret (control characters are ignored).</summary>
    public void Type(string chars)
    {
        if (!isFocused) return;
        var sb = new System.Text.StringBuilder();
        foreach (var ch in chars)
            if (!char.IsControl(ch)) sb.Append(ch);
        if (sb.Length == 0) return;
        var insert = sb.ToString();
        // Only the part that still fits goes in: with a limit of 5 and "abc" held, typing "wxyz"
        // inserts "wx". A full field leaves nothing, so listeners stay silent.
        if (characterLimit > 0) insert = insert[..Math.Min(insert.Length, Math.Max(0, characterLimit - _text.Length))];
        if (insert.Length == 0) return;
        _text = _text.Insert(caretPosition, insert);
        caretPosition += insert.Length;
        Changed();
    }

    public void Backspace()
    {
        if (!isFocused || caretPosition == 0) return;
        // a surrogate pair goes as one character
        int n = caretPosition >= 2 && char.IsLowSurrogate(_text[caretPosition - 1]) && char.IsHighSurrogate(_text[caretPosition - 2]) ? 2 : 1;
        _text = _text.Remove(caretPosition - n, n);
        caretPosition -= n;
        Changed();
    }

    public void Delete()
    {
        if (!isFocused || caretPosition >= _text.Length) return;
        // The caret stays put, as the removed text lies after it; a surrogate pair goes whole, so
        // no half is left behind.
        int n = caretPosition + 1 < _text.Length && char.IsHighSurrogate(_text[caretPosition]) ? 2 : 1;
        _text = _text.Remove(caretPosition, n);
        Changed();
    }

    public void MoveCaret(int delta) { if (isFocused) caretPosition = Math.Clamp(caretPosition + delta, 0, _text.Length); }
    public void CaretHome() { if (isFocused) caretPosition = 0; }
    public void CaretEnd() { if (isFocused) caretPosition = _text.Length; }

    /// <summary>Enter ends editing.</summary>
    public void Submit() => Blur();

    void Changed()
    {
        Refresh();
        foreach (var h in onValueChanged.ToArray()) h(_text);
    }

    string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    /// <summary>Copies the value into the child texts.</summary>
    public void Refresh()
    {
        var t = FindChild("Text Area/Text") as Text;
        // Rich text is turned off so that typed tags show as plain characters.
        if (t != null) { t.text = DisplayText; t.richText = false; }
        if (FindChild("Text Area/Placeholder") is Text p) p.active = _text.Length == 0;
    }

    protected override void ResetCopiedState()
    {
        // New lists are assigned rather than cleared, so a list still shared with the copied field
        // keeps its handlers.
        onValueChanged = [];
        onEndEdit = [];
        isFocused = false;
    }

    /// <summary>An input field with its text area, text and placeholder children.</summary>
    public static InputField Create(string name, float fontSize, Color4 textColor, Color4 placeholderColor)
    {
        var f = new InputField(name);
        // The child names must match the paths that Refresh and the accessors look up.
        var area = f.Add(new Panel("Text Area"));
        area.Stretch(16, 6, 16, 6);
        var ph = area.Add(new Text("Placeholder") { fontSize = fontSize, color = placeholderColor, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false });
        ph.Stretch();
        var t = area.Add(new Text("Text") { fontSize = fontSize, color = textColor, alignment = TextAnchor.MiddleLeft, wrap = false, richText = false, raycastTarget = false });
        t.Stretch();
        return f;
    }
}
