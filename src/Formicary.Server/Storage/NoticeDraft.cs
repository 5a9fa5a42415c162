namespace Formicary.Server.Storage;

/// <summary>A notice an operator adds, before the database gives it an id.</summary>
public sealed record NoticeDraft(string Title, string Content, string SmallImg, string BigImg);
