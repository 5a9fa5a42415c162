namespace Formicary.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,

    /// <summary>No answer: the address, the connection, a timeout or an abort.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status; its reply is still there to read.</summary>
    ProtocolError,

    /// <summary>The reply came but could not be taken: too large, or not the picture asked for.</summary>
    DataProcessingError,
}
