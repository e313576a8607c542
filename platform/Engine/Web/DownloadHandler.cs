using System.Text;

namespace Platform.Engine.Web;

/// <summary>
/// Receives the body of a web request on the main thread: first the announced length (when the answer carries
/// one), then every chunk in order. A handler that returns false from <see cref="ReceiveData"/> stops the transfer.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Called once the answer announced its body length.</summary>
    public virtual void ReceiveContentLengthHeader(ulong contentLength)
    {
    }

    /// <summary>One chunk of the body; the first <paramref name="dataLength"/> bytes are valid. False stops the transfer.</summary>
    public virtual bool ReceiveData(byte[] data, int dataLength) => true;

    /// <summary>Called after the last chunk of a complete body.</summary>
    public virtual void CompleteContent()
    {
    }

    public virtual void Dispose()
    {
    }
}

/// <summary>Keeps the whole body in memory, for small files.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private readonly MemoryStream _buffer = new();

    public byte[] data => _buffer.ToArray();

    public string text => Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);

    public override bool ReceiveData(byte[] data, int dataLength)
    {
        _buffer.Write(data, 0, dataLength);
        return true;
    }
}
