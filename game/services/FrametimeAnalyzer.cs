using System.Net.Http.Headers;
using Platform.Engine;

namespace Brask.Game.Services;

public interface IFrametimeFiller : IDisposable
{
    event Action onOverflow;
    int frameCount { get; }
    void BeginSample();
    void EndSample();
    byte[] GetSample();
}

/// <summary>
/// Records the duration of every frame during a named sample and uploads it as raw little-endian floats. The game
/// creates analyzers that keep nothing, so they record and send nothing; <see cref="CreateRecording"/> builds one that
/// does, and even that sends only to an endpoint it was given.
/// </summary>
public sealed class FrametimeAnalyzer : IDisposable
{
    public const string mdSeparator = "->";

    /// <summary>The frame-time collection service the game's analyzers are made with (plain HTTP, path "/").</summary>
    public const string CollectionUrl = "http://localhost/";

    /// <summary>The recording buffer the game's analyzers are made with: 12800 frames.</summary>
    public const int BufferLength = 51200;

    private IFrametimeFiller? _filler;
    private string? _url;
    private bool _autosend;
    private readonly Dictionary<string, string> _headers = new();
    private HttpClient? _httpClient;
    private readonly Dictionary<string, string> _metadata = new();
    private MediaTypeHeaderValue? _contentType;
    private byte[]? _sample;

    public int retryNumber { get; set; }
    public bool isRecording { get; private set; }
    public bool autosend => _autosend;

    /// <summary>The media type of uploads; nothing sets one by default.</summary>
    public MediaTypeHeaderValue? contentType { get => _contentType; set => _contentType = value; }

    // Declared for listeners; the analyzer itself never raises it.
#pragma warning disable CS0067
    public event Action? onOverflow;
#pragma warning restore CS0067

    public FrametimeAnalyzer(string buildTag, string sessionIdentifier, int bufferLength, string url, bool autosend, HttpMessageHandler? handler)
    {
        // As shipped the analyzer keeps none of its arguments: it is inert.
        retryNumber = 2;
    }

    private FrametimeAnalyzer()
    {
        retryNumber = 2;
    }

    /// <summary>An analyzer with a filler, headers and a client; an empty url means it never sends.</summary>
    public static FrametimeAnalyzer CreateRecording(string buildTag, string sessionIdentifier, int bufferLength, string? url, HttpMessageHandler? handler, IFrametimeFiller? filler = null)
    {
        var a = new FrametimeAnalyzer
        {
            _filler = filler ?? FrametimeFiller.Create(bufferLength),
            _url = string.IsNullOrWhiteSpace(url) ? null : url,
            _autosend = true,
        };
        a._httpClient = handler is null ? new HttpClient() : new HttpClient(handler);
        var h = a._httpClient.DefaultRequestHeaders;
        h.TryAddWithoutValidation("Bundle-Identifier", Kits.BuildInfo.bundleId);
        h.TryAddWithoutValidation("Bundle-Version", Kits.BuildInfo.bundleVersion);
        h.TryAddWithoutValidation("Build-Tag", buildTag);
        h.TryAddWithoutValidation("Session-Identifier", sessionIdentifier);
        h.TryAddWithoutValidation("Device-Model", Analytics.DesktopSystemInfo.deviceModel);
        h.TryAddWithoutValidation("Operating-System", Analytics.DesktopSystemInfo.operatingSystem);
        h.TryAddWithoutValidation("Device-Name", Analytics.DesktopSystemInfo.deviceName);
        h.TryAddWithoutValidation("Platform", "linux");
        return a;
    }

    public int FrameCount => _filler?.frameCount ?? 0;

    public void BeginSample(string name, IDictionary<string, string>? metadata)
    {
        isRecording = true;
        _headers["Sample-Name"] = name;
        _metadata.Clear();
        _filler?.BeginSample();
        Copy(metadata);
    }

    public void EndSample(IDictionary<string, string>? metadata)
    {
        _filler?.EndSample();
        _sample = _filler?.GetSample();
        isRecording = false;
        Copy(metadata);
    }

    private void Copy(IDictionary<string, string>? metadata)
    {
        if (metadata is null) return;
        foreach (var (k, v) in metadata) _metadata[k] = v;
    }

    public static string MetadataValue(string key, string value) => key.Replace(mdSeparator, "") + mdSeparator + value.Replace(mdSeparator, "");

    /// <summary>Uploads the waiting sample on a background task; nothing happens without a sample, a client or an endpoint.</summary>
    public Task Send()
    {
        if (_sample is null) return Task.CompletedTask;
        var bytes = _sample;
        _sample = null;
        if (_httpClient is null || _url is null) return Task.CompletedTask;
        var content = new ByteArrayContent(bytes);
        foreach (var (k, v) in _headers) content.Headers.TryAddWithoutValidation(k, v);
        if (_metadata.Count > 0) content.Headers.TryAddWithoutValidation("Metadata", string.Join(",", _metadata.Select(kv => MetadataValue(kv.Key, kv.Value))));
        if (_contentType is not null) content.Headers.ContentType = _contentType;
        var client = _httpClient;
        var url = _url;
        return Task.Run(async () =>
        {
            using (content)
            {
                for (var attempt = 0; attempt <= retryNumber; attempt++)
                {
                    try
                    {
                        using var response = await client.PostAsync(url, content).ConfigureAwait(false);
                        if (response.IsSuccessStatusCode) return;
                    }
                    catch (Exception)
                    {
                        // The next attempt follows at once.
                    }
                }
            }
        });
    }

    public void Dispose()
    {
        _httpClient?.Dispose();
        _filler?.Dispose();
    }
}

/// <summary>A ring of frame durations, one 32-bit float per frame.</summary>
public sealed class FrametimeFiller : Behaviour, IFrametimeFiller
{
    private byte[] _buffer = Array.Empty<byte>();
    private int _position;
    private bool _isFilling;
    private bool _isOverflow;
    private bool _isDestroyed;

    public event Action onOverflow = () => { };

    public static FrametimeFiller Create(int bufferLength)
    {
        var obj = new SceneObject("FrametimeFiller");
        World.Current.Scenes.KeepAlive(obj);
        var f = obj.AddComponent<FrametimeFiller>();
        f._buffer = new byte[Math.Max(0, bufferLength) / 4 * 4];
        return f;
    }

    public int frameCount => (_isOverflow ? _buffer.Length : _position) / 4;

    public void BeginSample()
    {
        _isFilling = true;
        _isOverflow = false;
        _position = 0;
    }

    public void EndSample() => _isFilling = false;

    public byte[] GetSample() => _buffer.AsSpan(0, frameCount * 4).ToArray();

    /// <summary>Adds one frame's duration (the engine's per-frame callback passes the unscaled delta).</summary>
    public void AddFrame(float seconds)
    {
        if (!_isFilling || _buffer.Length == 0) return;
        if (_position >= _buffer.Length)
        {
            _position = 0;
            if (!_isOverflow) onOverflow();
            _isOverflow = true;
        }
        BitConverter.TryWriteBytes(_buffer.AsSpan(_position, 4), seconds);
        if (!BitConverter.IsLittleEndian) _buffer.AsSpan(_position, 4).Reverse();
        _position += 4;
    }

    protected override void Update() => AddFrame(World.Time.UnscaledDeltaTime);

    protected override void OnDestroy() => _isDestroyed = true;

    public void Dispose()
    {
        if (!_isDestroyed) DestroyImmediate(SceneObject);
    }
}
