/*
 * Gathers a text record about build, device, scene and sent events roughly every five seconds and
 * hands it to its stores. Start sets the build and scene sources and launches Loop, which calls
 * Collect on each pass; Collect lets each DataAbstract write into one shared dictionary, gives
 * that to each StoreAbstract and empties it. Events sent between passes wait in DataEvents until
 * the next pass turns them into XML. Events are accepted only between Start and Stop, and a call
 * out of that order throws.
 */
using System.Globalization;
using System.Text;
using System.Xml.Serialization;
using Platform.Engine;

namespace Brask.Game.Services.Analytics;

/// <summary>The frame-rate and memory source the probe reads: a placeholder whose figures are 0.</summary>
public static class FPSMem
{
    public const int FPS = 0;
    public const int Memory = 0;

    public static void Init()
    {
    }

    public static bool ProcessMemory { set { } }
}

public interface IFPSMemSpy
{
    bool active { get; }
    void Start(Func<string> sceneName, string bundleId, string bundleVersion, string buildTag);
    void Stop();
    void SendEventFloat(string name, string s1, string s2, string s3, float value);
    void SendEventString(string name, string s1, string s2, string s3, string value);
}

/// <summary>
/// One contributor to the record. Contributors write through the indexer into the same dictionary,
/// so two that used one key would leave only the later value.
/// </summary>
public abstract class DataAbstract
{
    public void Collect(Dictionary<string, string> record) => Fill(record);

    protected abstract void Fill(Dictionary<string, string> record);
}

/// <summary>
/// The record is cleared as soon as the stores have returned, so a store that goes on working
/// asynchronously must copy it first, as StoreWeb does.
/// </summary>
public abstract class StoreAbstract : IDisposable
{
    public abstract void Store(Dictionary<string, string> record);

    public virtual void Dispose()
    {
    }
}

public struct FPSMemSpyEvent
{
    public string type;
    public string name;
    public string s1;
    public string s2;
    public string s3;
    public string value;
}

/// <summary>
/// The type and its list are public because XmlSerializer handles only public types and members.
/// The field name, underscore included, becomes an element name in the XML, so renaming it changes
/// the sent format.
/// </summary>
public sealed class EventsRecord
{
    public List<FPSMemSpyEvent> _eventsList = new();

    public int Count => _eventsList.Count;

    public void Add(FPSMemSpyEvent e) => _eventsList.Add(e);

    public void Clear() => _eventsList.Clear();
}

/// <summary>A string writer that declares the given encoding in the XML it receives.</summary>
public sealed class StringWriterWithEncoding : StringWriter
{
    private readonly Encoding _encoding;

    public StringWriterWithEncoding(Encoding encoding) : base(CultureInfo.InvariantCulture) => _encoding = encoding;

    /// <summary>
    /// The serializer takes the encoding named in the XML declaration from this property. A plain
    /// StringWriter reports UTF-16, which would not match text posted as UTF-8.
    /// </summary>
    public override Encoding Encoding => _encoding;
}

/// <summary>
/// A periodic telemetry collector for test builds. Nothing in the game accesses <see cref="Instance"/>, so nothing is
/// collected or sent; a probe made with other endpoints (or none) sends only there.
/// </summary>
public sealed class FPSMemSpy : IFPSMemSpy
{
    public const string StorePath = "/store/0_5_0/store.php";
    public const string HardwareAddressPath = "/getMacAddress.php";

    /// <summary>The collection host of a test build: the machine's own, as nothing of this build leaves it.</summary>
    public static string host { get; set; } = "localhost";

    /// <summary>
    /// Built anew on each read, so a change of host affects later reads, while a probe that already
    /// exists keeps the endpoints it was given.
    /// </summary>
    public static Uri StoreEndpoint => new("https://" + host + StorePath);
    public static Uri HardwareAddressEndpoint => new("https://" + host + HardwareAddressPath);

    private static FPSMemSpy? _instance;

    /// <summary>
    /// Creating the probe already sends the hardware address request from its constructor, before
    /// Start is called.
    /// </summary>
    public static FPSMemSpy Instance => _instance ??= new FPSMemSpy(StoreEndpoint, HardwareAddressEndpoint);

    /// <summary>
    /// Milliseconds of waiting between two passes; the time a pass takes comes on top.
    /// </summary>
    private readonly int _collectPeriodTime = 5000;
    private readonly Dictionary<string, string> _record = new();
    private readonly List<DataAbstract> _datas = new();
    private readonly List<StoreAbstract> _stores = new();
    private bool _active;
    /// <summary>
    /// These three collectors are held in fields as well as in _datas, because Start and Record
    /// write into them; the others are reached only through the list.
    /// </summary>
    private readonly DataSceneInfo _dataSceneInfo = new();
    private readonly DataEvents _dataEvents = new();
    private readonly DataBuildInfo _dataBuildInfo = new();
    private CancellationTokenSource? _tokenSource;

    public FPSMemSpy(Uri? storeEndpoint, Uri? hardwareAddressEndpoint, IEnumerable<StoreAbstract>? stores = null)
    {
        _datas.Add(new DataCore());
        _datas.Add(_dataBuildInfo);
        _datas.Add(new DataDeviceInfo());
        _datas.Add(new DataHardwareAddress(hardwareAddressEndpoint));
        _datas.Add(_dataSceneInfo);
        _datas.Add(new DataProfiler());
        _datas.Add(_dataEvents);
        // Null gives a single web store on the given endpoint, while an empty sequence gives a
        // probe that collects but stores nothing.
        _stores.AddRange(stores ?? [new StoreWeb(storeEndpoint)]);
    }

    public bool active => _active;

    public void Start(Func<string> sceneName, string bundleId, string bundleVersion, string buildTag)
    {
        if (_active) throw new InvalidOperationException("FPSMemSpy is already started");
        _dataSceneInfo.sceneName = sceneName;
        _active = true;
        _dataBuildInfo.bundleId = bundleId;
        _dataBuildInfo.bundleVersion = bundleVersion;
        _dataBuildInfo.buildTag = buildTag;
        // Loop runs synchronously up to its first await, so the first record is collected before
        // Start returns. The scene and build values must therefore be set above.
        _ = Loop();
    }

    private async Task Loop()
    {
        using var source = new CancellationTokenSource();
        _tokenSource = source;
        try
        {
            while (!source.IsCancellationRequested)
            {
                Collect();
                // Cancelling the token ends the wait at once, so a stopped loop does not sit out
                // the rest of the period.
                await Task.Delay(_collectPeriodTime, source.Token);
            }
        }
        catch (OperationCanceledException)
        {
            // Stop ends the wait; the loop ends quietly.
        }
        finally
        {
            // A Start soon after Stop can install a new source before this run has finished. The
            // comparison keeps the old run from clearing the source that the next Stop needs.
            if (_tokenSource == source) _tokenSource = null;
        }
    }

    /// <summary>
    /// Can also be called without Start; the build values then read "unknown" and the scene name is
    /// empty.
    /// </summary>
    public void Collect()
    {
        foreach (var d in _datas) d.Collect(_record);
        foreach (var s in _stores) s.Store(_record);
        // Without this, a key that is written only on some passes, such as EventsData, would be
        // carried into the next record.
        _record.Clear();
    }

    public void Stop()
    {
        if (!_active) throw new InvalidOperationException("FPSMemSpy is not started");
        _record.Clear();
        // Events that no pass has picked up yet are dropped here, not sent.
        _dataEvents.events.Clear();
        _active = false;
        _tokenSource?.Cancel();
    }

    public void SendEventFloat(string name, string s1, string s2, string s3, float value) =>
        Record(name, s1, s2, s3, value.ToString(CultureInfo.CurrentCulture), "Single");

    public void SendEventString(string name, string s1, string s2, string s3, string value) => Record(name, s1, s2, s3, value, "String");

    /// <summary>
    /// Values of both kinds are kept as text, and type names the .NET type they came from.
    /// </summary>
    private void Record(string name, string s1, string s2, string s3, string value, string type)
    {
        if (!_active) throw new InvalidOperationException("FPSMemSpy is not started");
        _dataEvents.events.Add(new FPSMemSpyEvent { type = type, name = name, s1 = s1, s2 = s2, s3 = s3, value = value });
    }

    private sealed class DataCore : DataAbstract
    {
        protected override void Fill(Dictionary<string, string> r)
        {
            r["fps"] = FPSMem.FPS.ToString(CultureInfo.InvariantCulture);
            r["mem"] = FPSMem.Memory.ToString(CultureInfo.InvariantCulture);
        }
    }

    private sealed class DataBuildInfo : DataAbstract
    {
        public string bundleId = "unknown", bundleVersion = "unknown", buildTag = "unknown";
        private readonly DateTime _data = DateTime.Now;
        /// <summary>
        /// Static, so the first probe to fill a record fixes the id for the whole process and later
        /// probes reuse it.
        /// </summary>
        private static string? _sessionID;

        protected override void Fill(Dictionary<string, string> r)
        {
            // Computed at the first fill and not in an initialiser, because buildTag gets its
            // value from Start. The hash is written as eight hex digits, so 255 would give
            // 000000FF.
            _sessionID ??= ((uint)GameAnalytics.StableHash(buildTag + DesktopSystemInfo.deviceModel + DesktopSystemInfo.deviceName + _data.ToString(CultureInfo.InvariantCulture))).ToString("X8", CultureInfo.InvariantCulture);
            r["bundleId"] = bundleId;
            r["bundleVersion"] = bundleVersion;
            r["buildTag"] = buildTag;
            r["sessionId"] = _sessionID;
        }
    }

    private sealed class DataDeviceInfo : DataAbstract
    {
        protected override void Fill(Dictionary<string, string> r)
        {
            r["deviceModel"] = DesktopSystemInfo.deviceModel;
            r["platform"] = "linux";
            r["OSVersion"] = DesktopSystemInfo.operatingSystem;
            r["deviceName"] = DesktopSystemInfo.deviceName;
        }
    }

    private sealed class DataHardwareAddress : DataAbstract
    {
        /// <summary>
        /// Reported until a reply replaces it, and for good when there is no endpoint or the
        /// request fails.
        /// </summary>
        private string _hardwareAddress = "000000000000";
        private readonly Uri? _url;
        private string _idfa = "0";

        public DataHardwareAddress(Uri? url)
        {
            _url = url;
            // No advertising id on the desktop: the request goes at once, and only to a given endpoint.
            if (_url is not null) _ = Request();
        }

        /// <summary>
        /// Started by the constructor and not awaited, so nobody would see an exception; it is
        /// caught inside and the passes carry on without waiting for the reply.
        /// </summary>
        private async Task Request()
        {
            try
            {
                using var client = new HttpClient();
                using var form = new FormUrlEncodedContent([
                    new("deviceModel", DesktopSystemInfo.deviceModel), new("platform", "linux"), new("OSVersion", DesktopSystemInfo.operatingSystem),
                    new("deviceName", DesktopSystemInfo.deviceName), new("idfa", _idfa)]);
                using var response = await client.PostAsync(_url, form);
                _hardwareAddress = Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync());
            }
            catch (Exception)
            {
                // The previous address stays.
            }
        }

        protected override void Fill(Dictionary<string, string> r) => r["macAddress"] = _hardwareAddress;
    }

    private sealed class DataSceneInfo : DataAbstract
    {
        public Func<string>? sceneName;
        private string? _previousScene;
        private double _timeStartScene;

        protected override void Fill(Dictionary<string, string> r)
        {
            var name = sceneName?.Invoke() ?? "";
            // Without a current world the clock reads 0 instead of failing.
            var now = World.HasCurrent ? World.Current.Time.RealtimeSinceStartup : 0;
            // A changed name restarts the clock. The previous name is null at first, so the first
            // fill always counts as a change and reports 0. Time runs from the pass that first saw
            // the scene, not from its loading: first seen at 100 and read at 112.5 gives 12, as
            // halves round to even.
            if (name != _previousScene)
            {
                _previousScene = name;
                _timeStartScene = now;
            }
            r["sceneName"] = name;
            r["timeInScene"] = Math.Round(now - _timeStartScene, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        }
    }

    private sealed class DataProfiler : DataAbstract
    {
        protected override void Fill(Dictionary<string, string> r) => r["profilerData"] = "0";
    }

    private sealed class DataEvents : DataAbstract
    {
        public readonly EventsRecord events = new();
        private readonly XmlSerializer _xmlSerializer = new(typeof(EventsRecord));

        protected override void Fill(Dictionary<string, string> r)
        {
            // With nothing to send the key is left out altogether, which makes StoreWeb drop the
            // value of the previous record.
            if (events.Count == 0) return;
            using var w = new StringWriterWithEncoding(Encoding.UTF8);
            _xmlSerializer.Serialize(w, events);
            r["EventsData"] = w.ToString();
            // Each event goes into one record only, even if a store later loses that record.
            events.Clear();
        }
    }
}

/// <summary>Posts each record as a form; without an endpoint the record goes nowhere.</summary>
public sealed class StoreWeb : StoreAbstract
{
    private readonly HttpClient _wc = new();
    private readonly Dictionary<string, string> _nameValueCollection = new();
    private readonly Uri? _webStoreAddres;
    private Task? _running;

    public StoreWeb(Uri? endpoint) => _webStoreAddres = endpoint;

    public override void Store(Dictionary<string, string> record)
    {
        // Keys missing from the new record go first, so old EventsData is not posted a second
        // time. ToList fixes the list of keys before the removals change the dictionary.
        foreach (var k in _nameValueCollection.Keys.Where(k => !record.ContainsKey(k)).ToList()) _nameValueCollection.Remove(k);
        foreach (var (k, v) in record) _nameValueCollection[k] = v;
        if (_webStoreAddres is null) return;
        // One upload at a time; a record that finds one running is lost.
        if (_running is { IsCompleted: false }) return;
        // The catch covers only errors raised while starting the request. A later failure stays in
        // the task, which then counts as completed, so the next record is sent as usual.
        try
        {
            _running = _wc.PostAsync(_webStoreAddres, new FormUrlEncodedContent(_nameValueCollection.ToList()));
        }
        catch (Exception)
        {
        }
    }

    public override void Dispose() => _wc.Dispose();
}

/// <summary>Writes each record as one engine-log line.</summary>
public sealed class StoreConsole : StoreAbstract
{
    /// <summary>
    /// Produces text such as "fps: 0, mem: 0", in the order in which the record is enumerated.
    /// </summary>
    public override void Store(Dictionary<string, string> record) =>
        EngineLog.Info(string.Join(", ", record.Select(kv => kv.Key + ": " + kv.Value)));
}
