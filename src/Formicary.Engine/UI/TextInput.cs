using System.Text;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.UI;

/// <summary>
/// A one-line text field. A click focuses it; then typed text of any script, paste, backspace,
/// delete and the arrow keys edit it. Enter, or a press anywhere else, ends the edit and reports the
/// text. Its label shows the text on one line, clipped to the field; a text longer than the label
/// shows its end, where typing goes on. Its placeholder shows while the text is empty. Enter also
/// reports the text as submitted, which a press elsewhere does not.
/// </summary>
public sealed class TextInput : Behaviour, IPointerHandler
{
    [SceneField] Label? textLabel;
    [SceneField] Label? placeholder;
    [SceneField] string text = "";
    [SceneField] int characterLimit;
    [SceneField] bool interactable = true;
    int caret;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (Enter or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter ends an edit, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public Label? TextLabel
    {
        get => textLabel;
        set
        {
            textLabel = value;
            RefreshLabels();
        }
    }

    public Label? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            RefreshLabels();
        }
    }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set => characterLimit = Math.Max(0, value);
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value && IsFocused) EventSystem.Current?.Focus(null);
        }
    }

    public string Text
    {
        get => text;
        set
        {
            var clean = Limit(Clean(value ?? ""));
            caret = Math.Min(caret, clean.Length);
            SetText(clean);
        }
    }

    /// <summary>The caret as a UTF-16 index into the text.</summary>
    public int CaretIndex => caret;

    public bool IsFocused => EventSystem.Current?.Focused == this;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectMask>() == null) SceneObject.AddComponent<RectMask>();
        RefreshLabels();
    }

    protected override void OnDisable()
    {
        if (IsFocused) EventSystem.Current?.Focus(null);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (interactable) EventSystem.Current?.Focus(this);
    }

    public void OnPointerUp(PointerEvent e) { }

    public void OnPointerClick(PointerEvent e) { }

    internal void OnFocused() => caret = text.Length;

    internal void OnFocusLost() => OnEndEdit.Invoke(text);

    /// <summary>Applies this frame's keys and typed text; called by the event system while focused.</summary>
    internal void HandleKeys()
    {
        if (Input.TypedText.Length > 0) Insert(Input.TypedText);
        if (Input.KeyDown(Key.Paste)) Insert(Input.ClipboardText);
        if (Input.KeyDown(Key.Backspace) && caret > 0)
        {
            var n = UnitsBefore(caret);
            caret -= n;
            SetText(text.Remove(caret, n));
        }
        if (Input.KeyDown(Key.Delete) && caret < text.Length) SetText(text.Remove(caret, UnitsAfter(caret)));
        if (Input.KeyDown(Key.Left) && caret > 0) caret -= UnitsBefore(caret);
        if (Input.KeyDown(Key.Right) && caret < text.Length) caret += UnitsAfter(caret);
        if (Input.KeyDown(Key.Home)) caret = 0;
        if (Input.KeyDown(Key.End)) caret = text.Length;
        if (!Input.KeyDown(Key.Enter)) return;
        OnSubmit.Invoke(text);
        EventSystem.Current?.Focus(null);
    }

    void Insert(string typed)
    {
        var clean = Clean(typed);
        if (clean.Length == 0) return;
        if (characterLimit > 0)
        {
            var room = characterLimit - text.Length;
            if (room <= 0) return;
            clean = Cut(clean, room);
        }
        SetText(text.Insert(caret, clean));
        caret += clean.Length;
    }

    void SetText(string value)
    {
        if (value == text) return;
        text = value;
        RefreshLabels();
        OnValueChanged.Invoke(text);
    }

    void RefreshLabels()
    {
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
        if (textLabel == null) return;
        textLabel.Wrap = false;
        textLabel.KeepEndInView = true;
        textLabel.Text = text;
    }

    string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? Cut(s, characterLimit) : s;

    /// <summary>One line of text: line breaks and other control characters go, broken surrogates too.</summary>
    static string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) sb.Append(c).Append(s[++i]);
                continue;
            }
            if (char.IsLowSurrogate(c) || TextScripts.IsControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>At most <paramref name="units"/> UTF-16 units, never splitting a surrogate pair.</summary>
    static string Cut(string s, int units)
    {
        if (s.Length <= units) return s;
        if (units > 0 && char.IsHighSurrogate(s[units - 1])) units--;
        return s[..units];
    }

    int UnitsBefore(int index) =>
        index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? 2 : 1;

    int UnitsAfter(int index) =>
        index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;
}
