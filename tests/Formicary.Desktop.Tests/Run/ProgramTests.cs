/*
 * Checks that bad command-line input ends Main with exit code 2 and a message on standard error,
 * before it has changed anything. Both tests swap the process-wide Console.Error and restore it in
 * a finally block, so a failed assertion cannot leave later tests writing into this one's buffer.
 */
using Formicary.Desktop;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Desktop.Tests.Run;

[Collection(ConsoleTestsCollection.Name)]
public class ProgramTests
{
    [Theory]
    [InlineData("file")]
    [InlineData("under-a-file")]
    [InlineData("empty")]
    public void a_data_folder_that_cannot_be_made_ends_the_run_with_a_message_and_changes_nothing(string kind)
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-program-");
        // The caller's host keeps its own data folder whatever the run does.
        using var caller = new EngineFixture();
        var before = Application.PersistentDataPath;
        var error = Console.Error;
        var message = new StringWriter();
        try
        {
            // An existing file blocks two cases: as the data folder itself, and as the parent of
            // one, since no folder can be made beneath a file.
            var file = Path.Combine(scratch.FullName, "taken");
            File.WriteAllText(file, "");
            var dir = kind switch
            {
                "file" => file,
                "under-a-file" => Path.Combine(file, "data"),
                _ => "",
            };
            Console.SetError(message);

            var code = Program.Main(["--data-dir", dir, "--headless"]);

            Assert.Equal(2, code);
            Assert.StartsWith("formicary: cannot use the data folder", message.ToString());
            // Main runs in the same process as the caller's host, so a run that failed late could
            // have left its own path behind here.
            Assert.Equal(before, Application.PersistentDataPath);
        }
        finally
        {
            Console.SetError(error);
            scratch.Delete(true);
        }
    }

    [Fact]
    public void an_unknown_scene_ends_the_run_with_a_message_before_the_game_starts()
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-program-");
        var error = Console.Error;
        var message = new StringWriter();
        try
        {
            Console.SetError(message);

            var code = Program.Main(["--scene", "Nowhere", "--headless", "--data-dir", scratch.FullName]);

            Assert.Equal(2, code);
            // Trim drops the line ending, so the message must be the only thing written.
            Assert.Equal("formicary: no scene named Nowhere", message.ToString().Trim());
            // The folder was valid and passed in, so its staying empty shows that the run stopped
            // before writing any game file.
            Assert.Empty(scratch.EnumerateFileSystemInfos());
        }
        finally
        {
            Console.SetError(error);
            scratch.Delete(true);
        }
    }
}
