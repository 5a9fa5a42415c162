/*
 * Builds one HTML file that sets two finished runs beside each other, a in the left column and b
 * in the right. Write fills a StringBuilder from top to bottom, first a table of figures taken
 * from each RunResult, then a table of plot images, and only then writes the file and returns its
 * path. The plots must already lie in the two folders, since the page only links to them.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Formicary.Simulator.Report;

/// <summary>One HTML page with two runs side by side: their figures, then each plot of the one beside the same plot of the other.</summary>
public static class SummaryPage
{
    public const string FileName = "summary.html";

    public static string Write(string folder, (RunResult Run, string Name, string Dir) a, (RunResult Run, string Name, string Dir) b)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Formicary balance: ")
            .Append(E(a.Name)).Append(" and ").Append(E(b.Name)).Append("</title>\n")
            .Append("<style>body{font-family:sans-serif;margin:16px}table{border-collapse:collapse}td,th{padding:4px 10px;border:1px solid #ccc;vertical-align:top}img{width:100%;max-width:900px}</style></head><body>\n")
            .Append("<h1>").Append(E(a.Name)).Append(" | ").Append(E(b.Name)).Append("</h1>\n");
        html.Append("<table><tr><th></th><th>").Append(E(a.Name)).Append("</th><th>").Append(E(b.Name)).Append("</th></tr>\n");
        Row(html, "first level", First(a.Run), First(b.Run));
        // The first run decides which chapters get a row; where the second has no time for one,
        // its cell shows "-".
        var chapters = a.Run.Levels.Select(l => l.Chapter).Distinct();
        foreach (var chapter in chapters)
            Row(html, "chapter " + chapter, Chapter(a.Run, chapter), Chapter(b.Run, chapter));
        Row(html, "whole game", Whole(a.Run), Whole(b.Run));
        Row(html, "purchases / videos", $"{a.Run.Log.Purchases.Count} / {a.Run.Log.Videos.Count}", $"{b.Run.Log.Purchases.Count} / {b.Run.Log.Videos.Count}");
        html.Append("</table>\n<table>\n");
        foreach (var file in Plots.Files)
        {
            // A plot missing on either side drops its whole row, so no image stands without its
            // counterpart.
            if (!File.Exists(Path.Combine(a.Dir, file)) || !File.Exists(Path.Combine(b.Dir, file))) continue;
            html.Append("<tr><td><img src=\"").Append(E(Relative(folder, a.Dir, file))).Append("\"></td><td><img src=\"")
                .Append(E(Relative(folder, b.Dir, file))).Append("\"></td></tr>\n");
        }
        html.Append("</table>\n</body></html>\n");
        File.WriteAllText(path, html.ToString());
        return path;
    }

    static void Row(StringBuilder html, string what, string a, string b) =>
        html.Append("<tr><td>").Append(E(what)).Append("</td><td>").Append(E(a)).Append("</td><td>").Append(E(b)).Append("</td></tr>\n");

    static string First(RunResult run) => run.LevelTimes() is { Count: > 0 } l ? I($"{l[0].Seconds:0} s") : "-";

    /// <summary>
    /// ChapterTimes holds finished chapters alone. The text is made before FirstOrDefault, so a
    /// missing chapter gives null and then "-", not a time of 0.0; 750 s gives "12.5 min".
    /// </summary>
    static string Chapter(RunResult run, int chapter) =>
        run.ChapterTimes().Where(c => c.Chapter == chapter).Select(c => I($"{c.Seconds / 60.0:0.0} min")).FirstOrDefault() ?? "-";

    static string Whole(RunResult run) => run.WholeGame is { } w ? I($"{w / 3600.0:0.00} h") : "not finished";

    /// <summary>
    /// A browser resolves src from the page's own folder, so the path starts there and has forward
    /// slashes on Windows too.
    /// </summary>
    static string Relative(string folder, string dir, string file) =>
        Path.GetRelativePath(Path.GetFullPath(folder), Path.GetFullPath(Path.Combine(dir, file))).Replace('\\', '/');

    /// <summary>
    /// Row encodes its own cells, so its callers pass plain text; encoding it beforehand would put
    /// visible entities on the page.
    /// </summary>
    static string E(string s) => WebUtility.HtmlEncode(s);

    static string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
