using Formicary.Fuzz;
using SharpFuzz;

// Formicary.Fuzz TARGET            runs under afl-fuzz (once on standard input without it)
// Formicary.Fuzz TARGET FILE...    runs each file or every file of each folder, and names those that fail
// Formicary.Fuzz --seeds FOLDER    writes first inputs for every target into FOLDER/TARGET/
if (args is ["--seeds", var seedFolder])
{
    Seeds.Write(seedFolder);
    return 0;
}
if (args.Length == 0 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("usage: Formicary.Fuzz TARGET [FILE|FOLDER...]; targets: " + string.Join(", ", FuzzTargets.All.Keys));
    return 2;
}
if (args.Length == 1)
{
    Fuzzer.Run(stream =>
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        FuzzTargets.Run(target, copy.ToArray());
    });
    return 0;
}

var failed = 0;
var files = args.Skip(1).SelectMany(a => Directory.Exists(a) ? Directory.GetFiles(a) : new[] { a }).Order(StringComparer.Ordinal).ToList();
foreach (var file in files)
{
    try
    {
        FuzzTargets.Run(target, File.ReadAllBytes(file));
    }
    catch (Exception e)
    {
        failed++;
        Console.WriteLine($"{file}: {e}");
    }
}
Console.WriteLine($"{files.Count} inputs, {failed} failed");
return failed == 0 ? 0 : 1;
