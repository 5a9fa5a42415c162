/*
 * Checks the privacy pages as a browser sees them, each test on its own SQLite server. An address
 * that names a language must give exactly that page or 404, while plain /privacy chooses one from
 * the Accept-Language header. The language is read from the lang attribute of the returned HTML.
 */
using System.Net;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class PrivacyTests
{
    [Theory]
    [InlineData("/privacy/zh-CN", "zh-CN", "隐私政策")]
    [InlineData("/privacy/en", "en", "privacy policy")]
    [InlineData("/privacy/zh-TW", "zh-TW", "隱私權政策")]
    public async Task each_language_has_its_own_page_linking_to_the_others(string path, string lang, string title)
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite);

        using var response = await server.Http.GetAsync(path);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<html lang=\"{lang}\">", html);
        Assert.Contains(title, html);
        // Each page links to all three addresses, its own included.
        Assert.All(new[] { "/privacy/zh-CN", "/privacy/en", "/privacy/zh-TW" }, link => Assert.Contains($"href=\"{link}\"", html));
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/privacy/privacy.css")).StatusCode);
    }

    /// <summary>
    /// Weights order the wishes, and languages without a page are passed over: in
    /// "zh-Hant-HK;q=0.8, de;q=0.9" German ranks first but has no page, so Traditional Chinese
    /// gives zh-TW. With no header or no match the answer is zh-CN.
    /// </summary>
    [Theory]
    [InlineData(null, "zh-CN")]
    [InlineData("en-US,en;q=0.9", "en")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("zh-Hant-HK;q=0.8, de;q=0.9", "zh-TW")]
    [InlineData("de-DE, zh-CN;q=0.5", "zh-CN")]
    [InlineData("fr, en;q=0.2", "en")]
    [InlineData("fr", "zh-CN")]
    public async Task the_plain_address_picks_the_language_the_browser_asks_for(string? acceptLanguage, string lang)
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/privacy");
        // Added without validation so the header goes out as written; null sends none.
        if (acceptLanguage != null) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);

        using var response = await server.Http.SendAsync(request);

        Assert.Contains($"<html lang=\"{lang}\">", await response.Content.ReadAsStringAsync());
        // One address has several answers, so caches must be told which header selects them.
        Assert.Contains("Accept-Language", response.Headers.Vary);
    }

    [Fact]
    public async Task an_unknown_language_is_not_found()
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite);

        // A language named in the path does not fall back as the plain address does.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/privacy/de")).StatusCode);
    }
}
