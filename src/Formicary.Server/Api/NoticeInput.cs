namespace Formicary.Server.Api;

/// <summary>The body of an admin's new notice.</summary>
public sealed record NoticeInput(string? Title, string? Content, string? SmallImg, string? BigImg);
