namespace Formicary.Server.Storage;

/// <summary>
/// One notice as stored. A picture is an absolute address, a path on this server (starting with "/"),
/// or empty for none.
/// </summary>
public sealed record Notice(long Id, string Title, string Content, string SmallImg, string BigImg);
