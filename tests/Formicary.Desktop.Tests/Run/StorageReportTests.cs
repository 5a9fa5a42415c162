using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Game;

namespace Formicary.Desktop.Tests.Run;

[Collection(ConsoleTestsCollection.Name)]
public class StorageReportTests
{
    [Fact]
    public void a_headless_run_whose_save_path_is_a_folder_says_so_and_exits_non_zero()
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-storage-");
        var error = Console.Error;
        var message = new StringWriter();
        try
        {
            Directory.CreateDirectory(Path.Combine(scratch.FullName, "playerData.d"));
            Console.SetError(message);

            var code = Program.Main(["--headless", "--seconds", "1", "--data-dir", scratch.FullName]);

            Assert.Equal(1, code);
            var said = message.ToString();
            Assert.Contains($"formicary: The save {scratch.FullName}/playerData.d is a folder, not a file: nothing played in {scratch.FullName} can be kept.", said);
            Assert.Contains($"formicary: Save not written to {scratch.FullName}/playerData.d", said);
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
