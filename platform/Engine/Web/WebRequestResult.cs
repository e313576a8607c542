namespace Platform.Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No HTTP answer: the connection failed, the file could not be read, or the request was aborted.</summary>
    ConnectionError,
    /// <summary>An answer with a status of 400 or above.</summary>
    ProtocolError,
    /// <summary>The answer arrived but the download handler refused its data.</summary>
    DataProcessingError,
}
