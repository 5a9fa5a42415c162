/*
 * Drives the admin page in a real Chromium against a running server, through one operator session:
 * a refused sign-in, a good one, adding and deleting a notice, and deleting a comment. The steps
 * build on each other, so their order matters. Changes made on the page are also checked through
 * the server's public replies, with BoardTitlesAsync reading the notice board as a player would
 * get it.
 */
using System.Text.Json;
using Formicary.Server.Tests.Support;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Formicary.Server.Tests;

public class AdminPageTests
{
    [BrowserFact]
    public async Task an_operator_signs_in_adds_and_deletes_a_notice_and_deletes_a_comment_in_chromium()
    {
        // If the page put this title in as markup, the broken image would fire its error handler
        // and open an alert, which the dialog list would record.
        const string title = "<img src=x onerror=alert('owned')> Cake week";
        const string rude = "<b>rude</b> comment";
        await using var server = await TestServer.StartAsync(Engine.Sqlite, s => s with { AdminToken = AdminTests.Token });
        var rudeId = await server.SendOkAsync(rude);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync();
        var dialogs = new List<string>();
        // Once a handler is attached, Playwright leaves the answer to it, and an unanswered dialog
        // would block the page. Accepting lets the confirmed deletions go ahead, and the recorded
        // type tells a confirm from an alert.
        page.Dialog += async (_, dialog) =>
        {
            dialogs.Add(dialog.Type + ": " + dialog.Message);
            await dialog.AcceptAsync();
        };
        await page.GotoAsync(server.Host.BaseAddress + "admin");

        await page.FillAsync("#token", "not-the-token-at-all-no");
        await page.ClickAsync("text=Sign in");
        // Playwright's Expect retries until the page catches up, so no explicit wait is needed
        // after a click.
        await Expect(page.Locator("#status")).ToHaveTextAsync("admin token missing or wrong");
        await Expect(page.Locator("#board")).ToBeHiddenAsync();

        await page.FillAsync("#token", AdminTests.Token);
        await page.ClickAsync("text=Sign in");
        await Expect(page.Locator("#board")).ToBeVisibleAsync();
        await Expect(page.Locator("#notices tr")).ToHaveCountAsync(1);
        await Expect(page.Locator("#notices td.title")).ToHaveTextAsync("欢迎来到 Formicary");

        await page.FillAsync("#title", title);
        await page.FillAsync("#content", "Double coins\non every cake.");
        await page.FillAsync("#smallImg", "/pictures/welcome-small.png");
        await page.ClickAsync("text=Add notice");
        await Expect(page.Locator("#notices tr")).ToHaveCountAsync(2);
        var added = page.Locator("#notices tr").First;
        await Expect(added.Locator("td.title")).ToHaveTextAsync(title);
        // The locator must match a single image, so a title parsed as markup would also fail here
        // by adding a second one.
        await Expect(added.Locator("img")).ToHaveAttributeAsync("src", "/pictures/welcome-small.png");
        Assert.Equal(title, (await BoardTitlesAsync(server))[0]);

        await added.Locator("text=Delete").ClickAsync();
        await Expect(page.Locator("#notices tr")).ToHaveCountAsync(1);
        await Expect(page.Locator("#status")).ToContainTextAsync("Deleted notice");
        Assert.Equal(["欢迎来到 Formicary"], await BoardTitlesAsync(server));

        var comment = page.Locator($"#comments tr[data-id='{rudeId}']");
        // Parsed as markup, the text would read "rude comment"; the match needs the tags to appear
        // as plain characters.
        await Expect(comment.Locator("td.comment")).ToHaveTextAsync(rude);
        await comment.Locator("text=Delete").ClickAsync();
        await Expect(comment).ToHaveCountAsync(0);
        Assert.DoesNotContain(rudeId, (await server.QueryAsync()).Select(c => c.Id));

        // The only dialogs were the two confirmations: no markup from a title or a comment ever ran.
        Assert.Equal([$"confirm: Delete the notice \"{title}\"?", $"confirm: Delete the comment \"{rude}\"?"], dialogs);
    }

    static async Task<List<string>> BoardTitlesAsync(TestServer server)
    {
        var board = await server.GetJsonAsync("/api/notice/board");
        return board.GetProperty("data").EnumerateArray().Select(n => n.GetProperty("title").GetString()!).ToList();
    }
}
