namespace Formicary.Server.Pages;

/// <summary>A page or picture the server carries inside itself, with its type and a validator.</summary>
public sealed record PageFile(byte[] Bytes, string ContentType)
{
    public string ETag { get; } = "\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Bytes))[..16] + "\"";

    /// <summary>Reads one of the files built into this assembly under "pages/".</summary>
    public static PageFile Embedded(string name, string contentType)
    {
        using var stream = typeof(PageFile).Assembly.GetManifestResourceStream("pages/" + name)
            ?? throw new InvalidOperationException("The server was built without its page " + name + ".");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new PageFile(copy.ToArray(), contentType);
    }

    /// <summary>Answers with the file, or with 304 when the client holds this very version.</summary>
    public IResult Serve(HttpContext context, string cacheControl)
    {
        var headers = context.Response.Headers;
        headers.ETag = ETag;
        headers.CacheControl = cacheControl;
        headers.XContentTypeOptions = "nosniff";
        if (context.Request.Headers.IfNoneMatch == ETag) return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(Bytes, ContentType);
    }
}
