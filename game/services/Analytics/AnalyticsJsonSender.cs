using System.Text;
using Brask.Ivra;
using Brask.Reference.Json;
using R3;

namespace Brask.Game.Services.Analytics;

public interface IAnalyticsSender
{
    void SetTargetUrl(string targetUrl);
    void SetEnabled(bool isEnabled);
    void SetUseQueue(bool useQueue);
    void SendEventInfo(Dictionary<string, object?> jsonDataDict);
}

/// <summary>
/// Posts event dictionaries as JSON, at once or through a queue that sends one at a time and retries connection
/// errors. A development aid that nothing wires. It has no built-in endpoint (events carry the player's id, so they
/// go to no outside service by default) and sends nothing until given one.
/// </summary>
public sealed class AnalyticsJsonSender : WithCompositeDisposable, IAnalyticsSender
{
    public struct QueueEntry
    {
        public Task<HttpResponseMessage>? www;
        public long id;
        public bool sent;
        public Dictionary<string, object?> jsonData;
    }

    private bool _isEnabled;
    private string? _targetUrl;
    private bool _useQueue;
    private long _counter;
    private readonly IJSON _jsonCodec;
    private readonly List<QueueEntry> _queue = new();
    private readonly HttpClient _client;
    private readonly Brask.Game.Services.Kits.IPalvoKit? _kit;

    public AnalyticsJsonSender(IJSON jsonCodec, Observable<Unit>? frames = null, HttpMessageHandler? handler = null,
        Brask.Game.Services.Kits.IPalvoKit? kit = null)
    {
        _jsonCodec = jsonCodec;
        _kit = kit;
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        (frames ?? Observable.EveryUpdate()).Subscribe(_ => ProcessQueue()).AddTo(this);
    }

    public int queueLength => _queue.Count;

    public void SetTargetUrl(string targetUrl)
    {
        _targetUrl = string.IsNullOrWhiteSpace(targetUrl) ? null : targetUrl;
        _kit?.TrackCustomEvent("asdf");
    }

    public void SetEnabled(bool isEnabled) => _isEnabled = isEnabled;

    public void SetUseQueue(bool useQueue) => _useQueue = useQueue;

    public void SendEventInfo(Dictionary<string, object?> jsonDataDict)
    {
        if (!_useQueue) SendPost(jsonDataDict);
        else _queue.Add(new QueueEntry { id = _counter++, jsonData = jsonDataDict });
    }

    private Task<HttpResponseMessage>? SendPost(Dictionary<string, object?> data)
    {
        if (_targetUrl is null) return null;
        var body = _jsonCodec.Encode(data).Replace("\n", "").Replace("\t", "");
        return _client.PostAsync(_targetUrl, new StringContent(body, Encoding.UTF8, "application/json"));
    }

    private void ProcessQueue()
    {
        if (!_isEnabled || !_useQueue || _queue.Count == 0 || _targetUrl is null) return;
        var e = _queue[0];
        if (!e.sent)
        {
            e.www = SendPost(e.jsonData);
            e.sent = true;
            _queue[0] = e;
            return;
        }
        if (e.www is { IsCompleted: false }) return;
        if (e.www is { IsFaulted: true } && e.www.Exception?.InnerException is HttpRequestException { StatusCode: null })
        {
            e.www = SendPost(e.jsonData);
            _queue[0] = e;
            return;
        }
        // Any other end (an answer of any status, a time-out, any other failure) drops the entry.
        if (e.www is { IsCompletedSuccessfully: true }) e.www.Result.Dispose();
        else _ = e.www?.Exception;
        _queue.RemoveAt(0);
    }

    public override void Dispose()
    {
        base.Dispose();
        _client.Dispose();
    }
}
