/*
 * Turns the argument array into the settings of a run, a comparison, a check or a bench. Parse
 * walks the arguments once, putting simple values straight into the result and holding back those
 * that depend on each other, then builds Run and, for compare, Other from them. The helpers and
 * the parsers it calls report bad input by FormatException, which Parse turns into its Error text,
 * so a caller gets either a Line or an Error and never both.
 */
using System.Globalization;
using Formicary.Simulator.Players;

namespace Formicary.Simulator;

/// <summary>The simulator's command line.</summary>
public sealed class SimulatorCommandLine
{
    public string Command { get; private set; } = "run";

    public RunOptions Run { get; private set; } = new();

    /// <summary>The second player of a comparison; the first one's options where none are given.</summary>
    public RunOptions? Other { get; private set; }

    public string? Tables { get; private set; }

    /// <summary>
    /// Kept beside Other because RunOptions has no place for tables; null when --b-tables is not
    /// given.
    /// </summary>
    public string? OtherTables { get; private set; }

    public string Out { get; private set; } = "sim-out";

    public bool Plots { get; private set; } = true;

    public int BenchAnts { get; private set; } = 200;

    public double BenchSeconds { get; private set; } = 600;

    public bool Help { get; private set; }

    /// <summary>
    /// The defaults named in this text are typed by hand. The values in force are in the properties
    /// above, in RunOptions, SessionSettings and SimulatorDefaults, and in Parse, so a changed
    /// default has to be changed here as well.
    /// </summary>
    public static readonly string Usage =
        """
        Formicary's balance simulator: plays the real game headless, fast, as a chosen kind of player.

          dotnet run -c Release --project src/Formicary.Simulator -- [COMMAND] [OPTIONS]

        Commands:
          run        play one player and write its CSV, plots and report (the default)
          compare    play two players (or two table versions) and write a side-by-side summary
          check      the pacing checks on the tables: greedy, no videos; exit code 1 when one fails
          bench      the simulated speed on the largest stage with a crowd of ants

        Options:
          --policy P          idle, greedy or planner (default greedy)
          --videos V          none, all, or a list of double,free,pass,offline,speed,temp,tryout (default none)
          --video-gap S       at most one video per S game seconds (default 0: whenever offered)
          --video-seconds S   game seconds a video plays (default 30; the ants work on meanwhile)
          --break AT:LENGTH   leave the game after AT of play for LENGTH (30m:8h); may be repeated
          --seed N            seed of the game's random draws (default 1)
          --step S            game seconds per frame (default 0.05)
          --pointer           press buttons by pointer clicks at their centre instead of their handlers
          --look S            game seconds between two looks of the player (default 1)
          --sample S          game seconds between two CSV rows (default 10)
          --hours H           stop after H hours of play (default 12)
          --chapter N         stop once chapter N is finished
          --tables DIR        the six table files from DIR instead of the shipped ones
          --out DIR           where to write (default sim-out)
          --no-plots          CSV and report only
          --b-policy P, --b-videos V, --b-video-gap S, --b-break AT:LENGTH, --b-tables DIR
                              the second player of compare (the rest as the first)
          --ants N, --seconds S   bench: ants on the stage (default 200), at most S game seconds of the stage (default 600)
        """;

    /// <summary>
    /// Options may come in any order. A repeated one overrides its earlier value, except --break
    /// and --b-break, which add to their lists.
    /// </summary>
    public static (SimulatorCommandLine? Line, string? Error) Parse(string[] args)
    {
        var c = new SimulatorCommandLine();
        var first = true;
        // These stay null when not given, which lets the second player tell "not given" from a
        // value equal to the default and fall back on the first player's.
        string? policy = null, videos = null, bPolicy = null, bVideos = null;
        double? gap = null, bGap = null;
        var breaks = new List<OfflineBreak>();
        var bBreaks = new List<OfflineBreak>();
        var session = new SessionSettings();
        var run = new RunOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. It takes
            // the next argument whatever it starts with, which lets --seed -5 through.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
            try
            {
                // Only the very first argument can be a command. In "--seed 3 bench" the last word
                // reaches the switch and is refused as an unknown option.
                if (first && !a.StartsWith('-'))
                {
                    c.Command = a is "run" or "compare" or "check" or "bench" ? a : throw new FormatException($"unknown command {a}");
                    first = false;
                    continue;
                }
                first = false;
                switch (a)
                {
                    case "--policy": policy = Next(); break;
                    case "--videos": videos = Next(); break;
                    case "--video-gap": gap = Positive(a, Next(), zero: true); break;
                    case "--video-seconds": session = session with { VideoSeconds = (float)Positive(a, Next(), zero: true) }; break;
                    case "--break": breaks.Add(OfflineBreak.Parse(Next())); break;
                    // The lowest int as minimum means no lower limit, so negative seeds are
                    // accepted.
                    case "--seed": session = session with { Seed = Whole(a, Next(), min: int.MinValue) }; break;
                    case "--step": session = session with { Step = (float)Step(a, Next()) }; break;
                    case "--pointer": session = session with { PointerClicks = true }; break;
                    case "--look": run = run with { Look = Positive(a, Next()) }; break;
                    case "--sample": run = run with { SampleSpacing = Positive(a, Next()) }; break;
                    // Given in hours but held in seconds: 0.5 becomes 1800.
                    case "--hours": run = run with { MaxPlayed = Positive(a, Next()) * 3600.0 }; break;
                    case "--chapter": run = run with { StopAfterChapter = Whole(a, Next(), min: 1) }; break;
                    case "--tables": c.Tables = Next(); break;
                    case "--out": c.Out = Next(); break;
                    case "--no-plots": c.Plots = false; break;
                    case "--b-policy": bPolicy = Next(); break;
                    case "--b-videos": bVideos = Next(); break;
                    case "--b-video-gap": bGap = Positive(a, Next(), zero: true); break;
                    case "--b-break": bBreaks.Add(OfflineBreak.Parse(Next())); break;
                    case "--b-tables": c.OtherTables = Next(); break;
                    case "--ants": c.BenchAnts = Whole(a, Next(), min: 1); break;
                    case "--seconds": c.BenchSeconds = Positive(a, Next()); break;
                    // Parsing goes on after this, so a wrong option elsewhere on the line still
                    // gives an error instead of a Line with Help set.
                    case "--help" or "-h": c.Help = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
        try
        {
            // Built after the loop because VideoHabits.Parse needs the list and the gap together,
            // and either may come first on the command line.
            c.Run = run with
            {
                Policy = policy ?? "greedy",
                Videos = VideoHabits.Parse(videos ?? "none", gap ?? 0),
                Breaks = breaks,
                Session = session,
            };
            // The policy made here is dropped; the call is there to have an unknown name refused
            // now, as an Error, and not when the simulation starts.
            c.Run.MakePolicy();
            if (c.Command == "compare")
            {
                // Copying Run carries over the seed, step, look, limits and all else without a b
                // option. Either b video option rebuilds the habits, taking the missing half from
                // the first player: "--videos all --video-gap 60 --b-video-gap 120" gives the
                // second all videos with a gap of 120. Breaks given for the second replace the
                // first's list and are not added to it.
                c.Other = c.Run with
                {
                    Policy = bPolicy ?? c.Run.Policy,
                    Videos = bVideos == null && bGap == null ? c.Run.Videos : VideoHabits.Parse(bVideos ?? videos ?? "none", bGap ?? gap ?? 0),
                    Breaks = bBreaks.Count > 0 ? bBreaks : breaks,
                };
                c.Other.MakePolicy();
            }
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }
        return (c, null);
    }

    static double Positive(string option, string value, bool zero = false)
    {
        // The range test is a negated "in range" because NaN, which TryParse accepts, fails every
        // comparison and is refused this way; "v <= 0" would let it pass. Infinity would pass the
        // range test and needs its own check. The invariant culture makes 0.5 valid on every
        // machine and 0,5 on none.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(zero ? v >= 0 : v > 0) || double.IsInfinity(v))
            throw new FormatException($"{option} wants a number {(zero ? "of 0 or more" : "above 0")}, got {value}");
        return v;
    }

    static int Whole(string option, string value, int min)
    {
        // Fractions and numbers too big for an int fail TryParse and get the same message as one
        // below min: "--chapter 0" gives "--chapter wants a whole number of 1 or more, got 0".
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException($"{option} wants a whole number{(min > int.MinValue ? $" of {min} or more" : "")}, got {value}");
        return v;
    }

    // The engine takes at most a third of a second per frame.
    static double Step(string option, string value)
    {
        var v = Positive(option, value);
        // Zero and negative steps were already refused by Positive. The small slack lets a typed
        // decimal that is rounded up slightly past the limit still count as the limit.
        if (v > Formicary.Engine.Timing.Time.MaxDeltaTime + 1e-6) throw new FormatException($"{option} wants at most {Formicary.Engine.Timing.Time.MaxDeltaTime:0.###} s (the engine's longest frame), got {value}");
        return v;
    }
}
