/*
 * Turns the argument array into the settings the game starts with, or into one message about the
 * first bad argument. Parse walks the array once; an option that needs a value takes the next
 * element, and small helpers check and convert it. The helpers report bad input by throwing
 * FormatException, which Parse catches and returns as text, so a caller must look at Error before
 * using Line. Properties hold their defaults until an option replaces them, and the last of a
 * repeated option wins.
 */
using System.Globalization;
using Formicary.Engine.Raylib;
using Formicary.Engine.Services;
using Formicary.Game.Scenes;

namespace Formicary.Desktop;

/// <summary>The game's command line.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public float Seconds { get; private set; } = 10f;
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = RaylibWindow.DefaultWidth;
    public int Height { get; private set; } = RaylibWindow.DefaultHeight;
    /// <summary>
    /// Set by --window even when the size equals the default, so a chosen size can be told from an
    /// untouched one.
    /// </summary>
    public bool WindowSizeGiven { get; private set; }
    public string? FontFile { get; private set; }
    public string Ads { get; private set; } = "normal";
    public string Scene { get; private set; } = StartupScene.Name;
    public SafeInsets SafeInsets { get; private set; } = SafeInsets.None;
    /// <summary>
    /// Null makes EmbeddedServer start a server inside the game; otherwise an absolute address
    /// without trailing slashes.
    /// </summary>
    public string? Server { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// The window size and scene defaults come from the constants the properties use, but the 10
    /// seconds are typed here and must change together with Seconds.
    /// </summary>
    public static readonly string Usage =
        $"""
        Formicary, an idle ant colony.

          --data-dir DIR       keep the save, preferences and content in DIR
          --headless           play without a window (with --seconds N, default 10)
          --seconds N          simulated seconds to play headless (at most a year)
          --frames N           run the window for N frames, then quit
          --screenshot FILE    with --frames: save a PNG of the last frame
          --window WxH         window size in pixels (default {RaylibWindow.DefaultWidth}x{RaylibWindow.DefaultHeight})
          --font FILE          a font file (.ttf, .otf or .ttc) for all text
          --ads MODE           rewarded videos: normal, instant or none
          --scene NAME         the scene to start in (default {StartupScene.Name}), where consent and the
                               content update come first; {GameScene.Name} starts the game at once
          --safe-area L,B,R,T  pixels at the left, bottom, right and top edges that the interface
                               keeps clear, as a phone's notch and home bar do (default none)
          --server URL         talk to the game server at URL (http or https) instead of
                               starting one inside the game
          --help               this text
        """;

    /// <summary>Parses the arguments; a bad one gives a message instead of a result.</summary>
    public static (CommandLine? Line, string? Error) Parse(string[] args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the loop's increment then steps past the value:
            // for --frames 5 --headless, i goes from 0 to 1 here and the next option is read at 2.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--data-dir": c.DataDir = Next(); break;
                    case "--headless": c.Headless = true; break;
                    case "--seconds": c.Seconds = SecondsValue(a, Next()); break;
                    case "--frames": c.Frames = PositiveInt(a, Next()); break;
                    case "--screenshot": c.Screenshot = Next(); break;
                    case "--window": c.ParseWindow(Next()); break;
                    case "--font": c.FontFile = Next(); break;
                    case "--ads": c.Ads = AdsMode(Next()); break;
                    case "--scene": c.Scene = Next(); break;
                    case "--safe-area": c.SafeInsets = Insets(a, Next()); break;
                    case "--server": c.Server = ServerAddress(Next()); break;
                    // Only sets a flag: parsing goes on, so a bad argument after it still returns
                    // an error.
                    case "--help" or "-h": c.Help = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
        return (c, null);
    }

    void ParseWindow(string value)
    {
        // Lower-casing first lets 1280X720 split like 1280x720; a missing side, as in 1280x,
        // leaves an empty part that fails to parse.
        var parts = value.ToLowerInvariant().Split('x');
        // Both sides are checked before either property is assigned. Exactly 100 is accepted, and
        // a number too large for an int is refused.
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100)
            throw new FormatException($"--window wants WIDTHxHEIGHT, got {value}");
        Width = w;
        Height = h;
        WindowSizeGiven = true;
    }

    /// <summary>A year of play: the most a headless run simulates.</summary>
    public const float MaxSeconds = 365f * 24f * 3600f;

    // NaN compares false with everything, so it is refused by asking for what a good value is.
    static float SecondsValue(string option, string value)
    {
        // The invariant culture keeps the point as decimal separator on any machine. 1e3 is read
        // as 1000, while 1,000 is refused because this style allows no thousands separator.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f > 0f && f <= MaxSeconds))
            throw new FormatException($"{option} wants a number of seconds above 0 and at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (a year), got {value}");
        return f;
    }

    // A fraction would round down to no frame at all, and the screenshot would silently not be taken.
    static int PositiveInt(string option, string value)
    {
        // This style takes digits only, so +5, -5 and 1.5 fail to parse, as does a number beyond
        // the int range; 0 parses and is refused by the second test.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new FormatException($"{option} wants a whole number above 0, got {value}");
        return n;
    }

    /// <summary>
    /// A path is allowed, a query or fragment is not. The result is the text as typed, less its
    /// trailing slashes, not the parsed form.
    /// </summary>
    static string ServerAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0
            ? value.TrimEnd('/')
            : throw new FormatException($"--server wants an http or https address such as http://127.0.0.1:5080, got {value}");

    static SafeInsets Insets(string option, string value)
    {
        var parts = value.Split(',');
        var px = new float[4];
        // NaN and infinities fail the range test, which is written as what a good value is.
        var good = parts.Length == 4;
        // With other than four parts good is already false, so parts is not indexed. For 0,-1,0,0
        // the loop ends after i = 1.
        for (var i = 0; good && i < 4; i++)
            good = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out px[i]) && px[i] >= 0f && px[i] <= 10000f;
        if (!good) throw new FormatException($"{option} wants four pixel counts from 0 to 10000, as LEFT,BOTTOM,RIGHT,TOP, got {value}");
        return new SafeInsets(px[0], px[1], px[2], px[3]);
    }

    /// <summary>
    /// The match is exact, so Instant with a capital is refused.
    /// </summary>
    static string AdsMode(string value) => value is "normal" or "instant" or "none"
        ? value
        : throw new FormatException($"--ads wants normal, instant or none, got {value}");
}
