/*
 * Receives a response body as the engine delivers it and hands each chunk to a stream the caller
 * owns, so the body is not gathered in memory here. A failed write is kept in exception instead of
 * being thrown into the engine, and the download code reads it once the request has ended.
 */
using Platform.Engine.Web;

namespace Brask.Game.Services.Content;

/// <summary>Writes a web request's body straight into the caller's stream, chunk by chunk, updating the progress.</summary>
public class WebRequestDownloadHandlerStream : DownloadHandler
{
    private Stream? _stream;
    private DownloadProgress? _downloadProgress;

    public WebRequestDownloadHandlerStream(Stream stream, DownloadProgress? downloadProgress)
    {
        _stream = stream;
        _downloadProgress = downloadProgress;
    }

    public ulong contentLength { get; private set; }

    public Exception? exception { get; private set; }

    public override void Dispose()
    {
        // Only the reference is dropped. The stream stays open for its owner, and ReceiveData
        // refuses data from then on.
        _stream = null;
        _downloadProgress = null;
        base.Dispose();
    }

    public override bool ReceiveData(byte[] bytes, int dataLength)
    {
        if (_stream is null) return false;
        if (_downloadProgress is not null) _downloadProgress.bytesDownloaded += dataLength;
        try
        {
            _stream.Write(bytes, 0, dataLength);
            return true;
        }
        catch (Exception e)
        {
            exception = e;
            return false;
        }
    }

    public override void ReceiveContentLengthHeader(ulong contentLength)
    {
        this.contentLength = contentLength;
        if (_downloadProgress is not null) _downloadProgress.bytesToDownload = (long)contentLength;
    }
}
