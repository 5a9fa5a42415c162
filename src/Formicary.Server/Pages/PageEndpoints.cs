/*
 * Registers the GET routes for the privacy policy, the admin page and the welcome pictures. Each
 * Map method builds its PageFile objects once, while routes are being registered, and the handlers
 * capture them, so a missing embedded page stops the start instead of failing a request. A handler
 * sets the headers particular to its page and leaves the validator, the 304 answer and the bytes
 * to PageFile.Serve. The Map methods do not depend on each other, so the admin page can be left
 * out alone.
 */
using Formicary.Server.Pictures;
using Formicary.Server.Storage;
using Microsoft.Net.Http.Headers;

namespace Formicary.Server.Pages;

/// <summary>The privacy policy in the game's three languages, the notice admin page, and the server's own pictures.</summary>
public static class PageEndpoints
{
    public const string PrivacyPath = "/privacy";
    public const string AdminPath = "/admin";
    const string Html = "text/html; charset=utf-8";
    /// <summary>
    /// Browsers may keep a copy but must revalidate it by ETag, so a changed policy shows at once
    /// and an unchanged one costs a 304.
    /// </summary>
    const string PageCache = "no-cache";
    // Script only from this server, no frames, no plugins; pictures from anywhere, since notices name any host.
    const string AdminPolicy = "default-src 'self'; img-src * data:; object-src 'none'; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";

    /// <summary>The privacy page's languages by the tag in its address; the first is the default.</summary>
    public static readonly IReadOnlyList<string> PrivacyLanguages = ["zh-CN", "en", "zh-TW"];

    public static void MapPrivacy(IEndpointRouteBuilder app)
    {
        var pages = PrivacyLanguages.ToDictionary(l => l, l => PageFile.Embedded($"privacy.{l}.html", Html), StringComparer.OrdinalIgnoreCase);
        var style = PageFile.Embedded("privacy.css", "text/css; charset=utf-8");
        app.MapGet(PrivacyPath, (HttpContext context) =>
        {
            // One address answers in several languages, so a shared cache has to keep a copy per
            // Accept-Language.
            context.Response.Headers.Vary = HeaderNames.AcceptLanguage;
            return pages[Negotiate(context.Request)].Serve(context, PageCache);
        });
        // Routing prefers this literal path to the {language} pattern below, so the style is not
        // looked up as a language.
        app.MapGet(PrivacyPath + "/privacy.css", (HttpContext context) => style.Serve(context, PageCache));
        app.MapGet(PrivacyPath + "/{language}", (string language, HttpContext context) =>
            pages.TryGetValue(language, out var page) ? page.Serve(context, PageCache) : Results.NotFound());
    }

    public static void MapAdmin(IEndpointRouteBuilder app)
    {
        var files = new Dictionary<string, PageFile>
        {
            [AdminPath] = PageFile.Embedded("admin.html", Html),
            [AdminPath + "/admin.js"] = PageFile.Embedded("admin.js", "text/javascript; charset=utf-8"),
            [AdminPath + "/admin.css"] = PageFile.Embedded("admin.css", "text/css; charset=utf-8"),
        };
        // Each turn of the loop has its own path and file, so every handler keeps the file it was
        // mapped with.
        foreach (var (path, file) in files)
            app.MapGet(path, (HttpContext context) =>
            {
                context.Response.Headers.ContentSecurityPolicy = AdminPolicy;
                context.Response.Headers.XFrameOptions = "DENY";
                context.Response.Headers["Referrer-Policy"] = "no-referrer";
                return file.Serve(context, "no-store");
            });
    }

    public static void MapPictures(IEndpointRouteBuilder app)
    {
        var small = new PageFile(WelcomePicture.Small(), "image/png");
        var big = new PageFile(WelcomePicture.Big(), "image/png");
        // Cached for 86400 seconds, one day, without asking again; a redrawn picture can reach a
        // returning browser that much later.
        app.MapGet(Seed.WelcomeSmallPicture, (HttpContext context) => small.Serve(context, "public, max-age=86400"));
        app.MapGet(Seed.WelcomeBigPicture, (HttpContext context) => big.Serve(context, "public, max-age=86400"));
    }

    /// <summary>Traditional script for Taiwan, Hong Kong and Macao, simplified for other Chinese, else English; Chinese without a preference.</summary>
    static string Negotiate(HttpRequest request)
    {
        // A missing quality counts as 1, and quality 0 means "not this one" and is dropped. The
        // sort is stable, so equals keep the header's order: "fr, en;q=0.8, zh-HK;q=0.9" tries fr,
        // which matches nothing, then zh-HK, and gives zh-TW.
        var wanted = request.GetTypedHeaders().AcceptLanguage
            .Where(l => l.Quality is null or > 0)
            .OrderByDescending(l => l.Quality ?? 1);
        foreach (var entry in wanted)
        {
            var tag = entry.Value.Value ?? "";
            // Any language will do from here on, so lower entries are not looked at and the
            // default is served.
            if (tag == "*") break;
            if (tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
                return tag.Contains("Hant", StringComparison.OrdinalIgnoreCase) || tag.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                    || tag.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || tag.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)
                    ? "zh-TW" : "zh-CN";
            if (tag.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return "en";
        }
        return PrivacyLanguages[0];
    }
}
