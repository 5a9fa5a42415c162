/*
 * Tests how BrowserOpener hands a page address to an external program, and that the address
 * appears in a toast when there is no program or it fails. The test framework creates the class
 * anew for each test, so each one has its own fixture with the built-in texts.
 */
using System.Diagnostics;
using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Game.Config;
using Formicary.Game.UI;

namespace Formicary.Desktop.Tests.Host;

public sealed class BrowserOpenerTests : IDisposable
{
    const string Page = "http://127.0.0.1:5080/privacy";
    readonly HostFixture f = new(gameTexts: false);

    public BrowserOpenerTests()
    {
        // The texts the start-up has before any content: those the application came with.
        ContentSetup.EnsureContent();
        ServiceRegistry.Current.Set(Language.FromBuiltin());
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Null while no toast object exists, which the tests use both to wait and to show that none
    /// came.
    /// </summary>
    string? Toast() => SceneObject.Find(NoteToast.ObjectName)?.GetComponent<NoteToast>()?.Label.Text;

    /// <summary>
    /// Runs frames while it polls, since the game moves on only through them. After 20 seconds it
    /// returns without failing and leaves the verdict to the assertion that follows.
    /// </summary>
    void WaitFor(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Frames();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void without_an_opener_the_address_is_shown_in_a_toast()
    {
        BrowserOpener.Open(Page, opener: null);
        f.Frames();

        Assert.Equal("请在浏览器中打开这个地址：\n" + Page, Toast());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void an_opener_that_fails_leaves_the_address_in_a_toast()
    {
        BrowserOpener.Open(Page, "/bin/false");

        WaitFor(() => Toast() != null);

        Assert.Equal("请在浏览器中打开这个地址：\n" + Page, Toast());
    }

    [Fact]
    public void the_opener_gets_the_address_as_one_argument_that_no_shell_reads()
    {
        // The opener here is a shell script.
        if (OperatingSystem.IsWindows()) return;
        var scratch = Directory.CreateTempSubdirectory("formicary-opener-");
        try
        {
            var opener = Path.Combine(scratch.FullName, "opener");
            var got = opener + ".got";
            // Writes the number of arguments and the first one to a file beside the script, so
            // "1|" and the address means it arrived in one piece.
            File.WriteAllText(opener, "#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > \"$0.got\"\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var marker = Path.Combine(scratch.FullName, "ran");
            // A shell that read this address would run touch and leave the marker file behind.
            var page = $"{Page}?lang=en&x=$(touch {marker});y";

            BrowserOpener.Open(page, opener);
            // The shell creates the file before printf fills it, so existence alone is not enough.
            WaitFor(() => File.Exists(got) && File.ReadAllText(got).Length > 0);
            f.Frames(3);

            // The address arrives in its escaped form, with the space as %20.
            Assert.Equal("1|" + new Uri(page).AbsoluteUri, File.ReadAllText(got));
            Assert.False(File.Exists(marker));
            Assert.Null(Toast());

            f.Game.ExpectError("OpenUrl refused");
            // A working opener is given, so the refusal is due to the address, which is a file and
            // not a web page.
            BrowserOpener.Open("file:///etc/passwd", opener);
            Assert.Contains("OpenUrl refused: file:///etc/passwd", f.Errors);
        }
        finally
        {
            scratch.Delete(true);
        }
    }
}
