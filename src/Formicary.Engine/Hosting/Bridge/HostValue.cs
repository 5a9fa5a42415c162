/*
 * Stores a host call argument as a kind plus two slots, one for text and one for a number that
 * also carries booleans. The factories and implicit conversions fill the slots, and the As methods
 * read them back only for the matching kind, throwing otherwise instead of converting.
 */
using System.Globalization;

namespace Formicary.Engine.Hosting.Bridge;

/// <summary>One argument of a host call: a text, a 32-bit integer or a boolean.</summary>
public readonly struct HostValue : IEquatable<HostValue>
{
    readonly string? text;
    readonly int number;

    HostValue(HostValueKind kind, string? text, int number)
    {
        Kind = kind;
        this.text = text;
        this.number = number;
    }

    public HostValueKind Kind { get; }

    /// <summary>
    /// Null becomes an empty string, which is why AsText can return the text without a null check.
    /// </summary>
    public static HostValue Text(string value) => new(HostValueKind.Text, value ?? "", 0);

    public static HostValue Int(int value) => new(HostValueKind.Int, null, value);

    /// <summary>
    /// Stored as exactly 1 or 0, so equal booleans also have equal numbers.
    /// </summary>
    public static HostValue Bool(bool value) => new(HostValueKind.Bool, null, value ? 1 : 0);

    public static implicit operator HostValue(string value) => Text(value);

    public static implicit operator HostValue(int value) => Int(value);

    public static implicit operator HostValue(bool value) => Bool(value);

    public string AsText() => Kind == HostValueKind.Text ? text! : throw WrongKind(HostValueKind.Text);

    public int AsInt() => Kind == HostValueKind.Int ? number : throw WrongKind(HostValueKind.Int);

    public bool AsBool() => Kind == HostValueKind.Bool ? number != 0 : throw WrongKind(HostValueKind.Bool);

    InvalidOperationException WrongKind(HostValueKind wanted) => new($"Host value {this} is a {Kind}, not a {wanted}.");

    /// <summary>
    /// Kind takes part because Int(1) and Bool(true) both store 1 and must still differ. Text is
    /// compared ordinally, so case matters.
    /// </summary>
    public bool Equals(HostValue other) => Kind == other.Kind && number == other.number && text == other.text;

    public override bool Equals(object? obj) => obj is HostValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, number, text);

    public static bool operator ==(HostValue a, HostValue b) => a.Equals(b);

    public static bool operator !=(HostValue a, HostValue b) => !a.Equals(b);

    /// <summary>
    /// Integers ignore the current culture, so call descriptions in the log read the same
    /// everywhere. Quotes tell the text "1" from the integer 1, but quotes inside a text are not
    /// escaped.
    /// </summary>
    public override string ToString() => Kind switch
    {
        HostValueKind.Text => "\"" + text + "\"",
        HostValueKind.Int => number.ToString(CultureInfo.InvariantCulture),
        _ => number != 0 ? "true" : "false",
    };
}
