namespace Formicary.Engine.Hosting;

public enum Key
{
    None,
    Enter,
    Backspace,
    Delete,
    Escape,
    Tab,
    Left,
    Right,
    Home,
    End,
    Paste,
    Space,
    F1,
    F2,
    F12,
    F11,
    P,
    M,

    /// <summary>Either Alt key; held while it is down, for chords such as Alt+Enter.</summary>
    Alt,
}
