using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Formicary.Server.Storage;

namespace Formicary.Server.Api;

/// <summary>
/// The replies' JSON, generated at build time. Text in any script is written as it is; only the
/// characters that matter to HTML and JavaScript are escaped.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(Reply<IReadOnlyList<Comment>>))]
[JsonSerializable(typeof(Reply<IReadOnlyList<Notice>>))]
[JsonSerializable(typeof(Reply<long>))]
[JsonSerializable(typeof(NoticeInput))]
public sealed partial class ReplyJson : JsonSerializerContext
{
    public static ReplyJson Web { get; } = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    });
}
