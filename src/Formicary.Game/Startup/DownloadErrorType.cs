namespace Formicary.Game.Startup;

/// <summary>Why a content update stopped.</summary>
public enum DownloadErrorType
{
    None = 0,
    NetworkError = 1,
    HttpError = 2,
    DownloadHandleError = 3,
    OlvexWebRequestError = 4,
}
