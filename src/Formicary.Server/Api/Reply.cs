namespace Formicary.Server.Api;

/// <summary>
/// Every reply of the web service: <c>code</c> 0 on success, else the HTTP status of the refusal
/// with a short <c>msg</c>; <c>data</c> keeps its type either way, so a client can always parse it.
/// </summary>
public sealed record Reply<T>(int Code, string Msg, T Data);
