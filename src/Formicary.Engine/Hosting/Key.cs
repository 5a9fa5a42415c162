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
}
