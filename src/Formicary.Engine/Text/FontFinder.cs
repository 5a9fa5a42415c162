using System.Diagnostics;
using System.Globalization;

namespace Formicary.Engine.Text;

/// <summary>Finds font files on the system with fontconfig's fc-match and fc-list.</summary>
public static class FontFinder
{
    /// <summary>A face by fontconfig pattern (for example "sans-serif:lang=zh-cn"), or none.</summary>
    public static (string Path, int Index)? Match(string pattern)
    {
        var lines = Run("fc-match", "-f", "%{file}|%{index}\\n", pattern);
        return lines.Count > 0 ? Parse(lines[0]) : null;
    }

    /// <summary>Faces that have a character, regular styles first.</summary>
    public static List<(string Path, int Index)> WithCharacter(int codepoint)
    {
        var pattern = ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture);
        var lines = Run("fc-list", "-f", "%{style[0]}|%{file}|%{index}\\n", pattern);
        lines.Sort((a, b) => Rank(a).CompareTo(Rank(b)) is var r && r != 0 ? r : string.CompareOrdinal(a, b));
        var found = new List<(string, int)>();
        foreach (var line in lines)
            if (Parse(line[(line.IndexOf('|') + 1)..]) is { } face && !found.Contains(face)) found.Add(face);
        return found;

        static int Rank(string line) => line.StartsWith("Regular|", StringComparison.Ordinal) || line.StartsWith("Book|", StringComparison.Ordinal) ? 0 : 1;
    }

    static (string, int)? Parse(string line)
    {
        var bar = line.LastIndexOf('|');
        if (bar <= 0) return null;
        var path = line[..bar];
        var index = int.TryParse(line[(bar + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
        return File.Exists(path) ? (path, index) : null;
    }

    /// <summary>The output lines of a fontconfig tool; none when it is missing or fails.</summary>
    internal static List<string> Run(string tool, params string[] args)
    {
        var lines = new List<string>();
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process == null) return lines;
            // Warnings are read off and dropped: a full error pipe would stop the tool before its output ends.
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            foreach (var line in output.Split('\n'))
                if (line.Trim().Length > 0) lines.Add(line.Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: the caller falls back to known paths.
        }
        return lines;
    }
}
