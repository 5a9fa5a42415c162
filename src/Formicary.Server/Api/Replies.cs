using System.Text.Json;
using Formicary.Server.Storage;

namespace Formicary.Server.Api;

/// <summary>The typed results every endpoint answers with.</summary>
public static class Replies
{
    public const string Ok = "ok";

    public const string JsonType = "application/json; charset=utf-8";

    /// <summary>A comment list reply, written out, for replies served many times over.</summary>
    public static byte[] CommentBytes(IReadOnlyList<Comment> comments) =>
        JsonSerializer.SerializeToUtf8Bytes(new Reply<IReadOnlyList<Comment>>(0, Ok, comments), ReplyJson.Web.ReplyIReadOnlyListComment);

    public static IResult Json(byte[] reply) => Results.Bytes(reply, JsonType);

    public static IResult Notices(IReadOnlyList<Notice> notices) =>
        Results.Json(new Reply<IReadOnlyList<Notice>>(0, Ok, notices), ReplyJson.Web.ReplyIReadOnlyListNotice);

    public static IResult Id(long id) => Results.Json(new Reply<long>(0, Ok, id), ReplyJson.Web.ReplyInt64);

    /// <summary>A refused list request: an empty list.</summary>
    public static IResult RefusedList(int status, string msg) =>
        Results.Json(new Reply<IReadOnlyList<Comment>>(status, msg, []), ReplyJson.Web.ReplyIReadOnlyListComment, statusCode: status);

    /// <summary>A refused request whose data is a number: 0, never an id.</summary>
    public static IResult Refused(int status, string msg) =>
        Results.Json(new Reply<long>(status, msg, 0), ReplyJson.Web.ReplyInt64, statusCode: status);
}
