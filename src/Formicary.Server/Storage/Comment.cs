namespace Formicary.Server.Storage;

/// <summary>One bullet comment as stored: its id from the database and its text exactly as sent.</summary>
public sealed record Comment(long Id, string Content);
