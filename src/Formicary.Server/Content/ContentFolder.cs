using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Formicary.Server.Content;

/// <summary>
/// The resource server: the content folder at "/Resources/AssetBundles/Android/", file by file,
/// with lengths, validators and ranges, no listing, and nothing outside the folder.
/// </summary>
public static class ContentFolder
{
    public const string RequestPath = "/Resources/AssetBundles/Android";

    public static void Use(WebApplication app, string folder)
    {
        // The physical provider refuses "..", rooted and hidden names; bundles carry no extension, so every file is bytes.
        var files = new PhysicalFileProvider(folder, ExclusionFilters.Sensitive);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = RequestPath,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            // A file keeps its name across versions, so a client asks again each time and gets 304 while it is unchanged.
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.Lifetime.ApplicationStopped.Register(files.Dispose);
    }
}
