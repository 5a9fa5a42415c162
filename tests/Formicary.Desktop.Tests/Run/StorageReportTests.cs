using System.Text.RegularExpressions;
using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Game;

namespace Formicary.Desktop.Tests.Run;

[Collection(ConsoleTestsCollection.Name)]
public class StorageReportTests
{
    public static TheoryData<string> Places => new() { "save-is-a-folder", "read-only", "full-disk", "file-for-the-content-folder" };

    /// <summary>
    /// Makes in <paramref name="scratch"/> a place the game cannot keep its files in, even as root; returns
    /// the data folder to run in and the lines that must say so, the first one naming the folder ("*"
    /// stands for the system's own words).
    /// </summary>
    static (string Data, string[] Lines) Place(string kind, string scratch)
    {
        switch (kind)
        {
            case "save-is-a-folder":
                Directory.CreateDirectory(Path.Combine(scratch, "playerData.d"));
                return (scratch, [
                    $"The save {scratch}/playerData.d is a folder, not a file: nothing played in {scratch} can be kept.",
                    $"Save not written to {scratch}/playerData.d*"]);
            // sysfs takes no new file from anyone, root included: "access denied", as a read-only folder answers.
            case "read-only":
                return ("/sys", ["The data folder /sys cannot be written (Access to the path '/sys/.write-check.*.tmp' is denied.): nothing played can be kept."]);
            // The write check's file leads to /dev/full, which answers every write as a full disk does.
            case "full-disk":
                File.CreateSymbolicLink(StorageReport.ProbePath(scratch), "/dev/full");
                return (scratch, [$"The data folder {scratch} cannot be written (No space left on device*): nothing played can be kept."]);
            case "file-for-the-content-folder":
                File.WriteAllText(Path.Combine(scratch, "Resources"), "");
                return (scratch, [$"Content cannot be written to {scratch}: the file {scratch}/Resources stands where a folder must be."]);
            default:
                throw new ArgumentException(kind);
        }
    }

    static string Pattern(string line) => "(?m)^" + Regex.Escape(line).Replace(@"\*", ".+") + "$";

    [Theory]
    [MemberData(nameof(Places))]
    public void a_place_that_cannot_keep_the_game_is_told_in_a_line_and_a_popup_and_fails_a_headless_run(string kind)
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-storage-");
        var error = Console.Error;
        var message = new StringWriter();
        try
        {
            var (data, lines) = Place(kind, Directory.CreateDirectory(Path.Combine(scratch.FullName, "headless")).FullName);
            Console.SetError(message);

            var code = Program.Main(["--headless", "--seconds", "1", "--data-dir", data]);

            Console.SetError(error);
            Assert.Equal(1, code);
            foreach (var line in lines) Assert.Matches(Pattern("formicary: " + line), message.ToString());

            (data, lines) = Place(kind, Directory.CreateDirectory(Path.Combine(scratch.FullName, "window")).FullName);
            using var e = new EngineFixture();
            // What cannot be written there is said in lines that name the folder; nothing else may fail.
            e.ExpectError(data);
            // Set up as for a window, whose problems go to a popup.
            var (window, _) = CommandLine.Parse(["--data-dir", data]);
            var setup = GameSetup.Prepare(e.Host, window!, data);
            try
            {
                e.Host.RunFrame();
                var popup = SceneObject.Find(ProblemPopup.ObjectName)!.GetComponent<ProblemPopup>()!;
                Assert.Matches(Pattern(lines[0]), popup.Label.Text);
                Assert.Contains(e.Errors, l => Regex.IsMatch(l, Pattern(lines[0])));
            }
            finally
            {
                e.Host.Quit();
                setup.Dispose();
            }
        }
        finally
        {
            Console.SetError(error);
            scratch.Delete(true);
        }
    }

    [Fact]
    public void a_problem_is_told_once_in_a_popup_that_names_the_folder_and_closes_with_its_button()
    {
        using var e = new EngineFixture();
        e.ExpectError("cannot be written (No space left on device)");
        var host = e.Host;
        FormicaryGame.Install();
        var report = new StorageReport(popups: true);
        var folder = "/data/Formicary";

        report.Report($"The data folder {folder} cannot be written (No space left on device): nothing played can be kept.");
        report.Report($"The data folder {folder} cannot be written (No space left on device): nothing played can be kept.");
        host.RunFrame();

        var popup = SceneObject.Find(ProblemPopup.ObjectName)!.GetComponent<ProblemPopup>()!;
        Assert.Single(report.Problems);
        Assert.Equal($"The data folder {folder} cannot be written (No space left on device): nothing played can be kept.", popup.Label.Text);

        popup.CloseButton.OnClick.Invoke();
        host.RunFrame();
        Assert.Null(SceneObject.Find(ProblemPopup.ObjectName));
    }
}
