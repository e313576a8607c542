/*
 * Gives game code the connection state, storage and device facts, suspend and memory events and
 * console output on a desktop. Network reports are turned into a status and queued, and the
 * dispatcher's Update then stores the status and raises the change event. Networking starts itself
 * on first use. Pause notifications go from the engine through a PauseCatcher to the subscribers
 * of onApplicationSuspend. The dispatcher and the catcher are scene objects bound to one world, so
 * both are checked against the current world before reuse.
 */
using System.Net.NetworkInformation;
using Platform.Engine;

namespace Ostra.Platform;

// The desktop twin of the game's Android plug-in: connection state from the network interfaces, storage sizes from
// the data folder's drive, and the suspend event from the engine's pause notification.

public static class Networking
{
    public enum InternetConnectionStatus
    {
        Unknown = 0,
        Offline = 1,
        WWAN = 2,
        WiFi = 3,
    }

    /// <summary>
    /// Stays Offline until the first queued report has run. The first read on a connected machine
    /// therefore returns Offline, and the real state follows with the dispatcher's next Update.
    /// </summary>
    private static InternetConnectionStatus _connectionStatus = InternetConnectionStatus.Offline;
    private static event Action<InternetConnectionStatus> _onConnectionStatusChanged = _ => { };
    private static bool _initialized;
    private static NetworkingPlugin? _networkingObj;

    public static InternetConnectionStatus connectionStatus
    {
        get
        {
            EnsureInit();
            return _connectionStatus;
        }
    }

    public static event Action<InternetConnectionStatus> onConnectionStatusChanged
    {
        add
        {
            // Starting first loses nothing: the initial report is only queued, so a handler added
            // here on the main thread still receives it.
            EnsureInit();
            _onConnectionStatusChanged += value;
        }
        remove => _onConnectionStatusChanged -= value;
    }

    private static void EnsureInit()
    {
        if (_initialized) return;
        _initialized = true;
        // The dispatcher must exist before the plug-in object, whose constructor reports at once;
        // Dispatch would drop that report without it.
        MainThreadDispatcher.EnsureInit();
        _networkingObj = new NetworkingPlugin(new ConnectionCallback());
    }

    /// <summary>The plug-in's networking object: it reports the machine's network interfaces through the callback.</summary>
    private sealed class NetworkingPlugin
    {
        public NetworkingPlugin(ConnectionCallback callback)
        {
            if (NetworkInterface.GetIsNetworkAvailable()) callback.Connect(ActiveNetworkType());
            else callback.Disconnect();
            NetworkChange.NetworkAvailabilityChanged += (_, e) =>
            {
                if (e.IsAvailable) callback.Connect(ActiveNetworkType());
                else callback.Disconnect();
            };
        }
    }

    /// <summary>Android's network-type numbers: 1 Wi-Fi, 9 Ethernet, 0 mobile data.</summary>
    private static int ActiveNetworkType()
    {
        try
        {
            // Loopback is left out because it is normally up even on a machine without a network.
            var up = NetworkInterface.GetAllNetworkInterfaces().Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback).ToList();
            // Wi-Fi wins when several interfaces are up: cable and Wi-Fi together give 1, cable
            // alone gives 9, and none gives 0.
            if (up.Any(n => n.NetworkInterfaceType == NetworkInterfaceType.Wireless80211)) return 1;
            return up.Count > 0 ? 9 : 0;
        }
        catch (NetworkInformationException)
        {
            return 0;
        }
    }

    /// <summary>The plug-in's connection callbacks, which arrive on other threads and only enqueue.</summary>
    public sealed class ConnectionCallback
    {
        public void Connect(int networkType)
        {
            // Everything but 1 and 6 maps to WWAN, so a wired desktop, reported as 9, shows as
            // WWAN.
            var status = networkType is 1 or 6 ? InternetConnectionStatus.WiFi : InternetConnectionStatus.WWAN;
            MainThreadDispatcher.Dispatch(() => Set(status));
        }

        public void Disconnect() => MainThreadDispatcher.Dispatch(() => Set(InternetConnectionStatus.Offline));
    }

    private static void Set(InternetConnectionStatus status)
    {
        // Stored before the event is raised, so a handler that reads connectionStatus sees the new
        // value. The event is raised for each report, even when the status is unchanged.
        _connectionStatus = status;
        _onConnectionStatusChanged(status);
    }

    internal static void ResetForTests()
    {
        _initialized = false;
        _connectionStatus = InternetConnectionStatus.Offline;
    }
}

/// <summary>Runs work that arrives on other threads on the main thread, once a frame, in arrival order.</summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static MainThreadDispatcher? _instance;
    /// <summary>
    /// Shared by the reporting threads and Update, so it is touched only under a lock on itself.
    /// Being static, it outlives a dispatcher, and actions left in it run in the next one.
    /// </summary>
    private static readonly Queue<Action> queue = new();

    public static void EnsureInit()
    {
        // A dispatcher that was destroyed or belongs to another world is replaced, since its
        // Update would not serve the current world.
        if (IsAlive(_instance) && _instance!.SceneObject.World == World.Current) return;
        var obj = new SceneObject("OstraPlatformMainThreadDispatcher");
        World.Current.Scenes.KeepAlive(obj);
        _instance = obj.AddComponent<MainThreadDispatcher>();
    }

    /// <summary>Queues the action; without a dispatcher it is dropped.</summary>
    public static void Dispatch(Action action)
    {
        if (!IsAlive(_instance)) return;
        lock (queue) queue.Enqueue(action);
    }

    protected override void Update()
    {
        // The lock is held while the actions run, so other threads wait in Dispatch until the
        // queue is empty. An action that dispatches another re-enters the lock on the same thread,
        // and the new one runs in this same loop. If an action throws, it is already removed and
        // the rest wait for the next Update.
        lock (queue)
        {
            while (queue.Count > 0) queue.Dequeue()();
        }
    }
}

public static class Information
{
    public static string identifierForVendor => throw new NotSupportedException();

    private static DeviceInfoPlugin? _deviceInfoJavaObject;

    private static DeviceInfoPlugin DeviceInfo() => _deviceInfoJavaObject ??= new DeviceInfoPlugin();

    public static long GetFileSystemSize() => DeviceInfo().getTotalSpace();

    public static long GetFileSystemFreeSize() => DeviceInfo().getFreeSpace();

    /// <summary>A desktop screen counts as a tablet-sized one.</summary>
    public static bool isTablet => DeviceInfo().getScreenDiagonalInches() >= 6.0;

    /// <summary>
    /// Settable, and it decides isTablet: the default 15.6 is above the limit of 6.0, while 5.5
    /// would give false.
    /// </summary>
    public static double ScreenDiagonalInches { get; set; } = 15.6;

    public static string androidId => DeviceInfo().getAndroidId();

    public static bool CheckPermission(string permissionName) => DeviceInfo().checkPermission(permissionName);

    /// <summary>The plug-in's device-information object: sizes of the data folder's drive, the machine's name.</summary>
    private sealed class DeviceInfoPlugin
    {
        private static DriveInfo Drive()
        {
            var folder = global::Platform.Engine.Storage.DataFolder.IsSet ? global::Platform.Engine.Storage.DataFolder.Current : AppContext.BaseDirectory;
            // The folder is made absolute first because a relative path has no root to name a
            // drive. On Linux, /srv/data gives "/".
            return new DriveInfo(Path.GetPathRoot(Path.GetFullPath(folder)) ?? "/");
        }

        public long getTotalSpace() => Drive().TotalSize;
        public long getFreeSpace() => Drive().AvailableFreeSpace;
        public double getScreenDiagonalInches() => ScreenDiagonalInches;
        public string getAndroidId() => Environment.MachineName;
        public bool checkPermission(string permissionName) => true;
    }
}

public static class Events
{
    private static PauseCatcher? _pauseCatcher;

    public static event Action onReceivedMemoryWarning = () => { };

    public static event Action<bool> onApplicationSuspend
    {
        add => Catcher().externalEvent += value;
        remove => Catcher().externalEvent -= value;
    }

    private static PauseCatcher Catcher()
    {
        if (!Behaviour.IsAlive(_pauseCatcher) || _pauseCatcher!.SceneObject.World != World.Current)
        {
            // A catcher that already exists is reused before a new one is made. Handlers belong to
            // the catcher they were added to and are not carried over to a new one.
            _pauseCatcher = SceneObject.FindFirst<PauseCatcher>();
            if (_pauseCatcher is null)
            {
                var obj = new SceneObject("_Ostra.Platform.PauseCatcherObject");
                _pauseCatcher = obj.AddComponent<PauseCatcher>();
                World.Current.Scenes.KeepAlive(obj);
            }
        }
        return _pauseCatcher;
    }

    internal static void RaiseMemoryWarning() => onReceivedMemoryWarning();
}

public sealed class PauseCatcher : Behaviour
{
    public event Action<bool> externalEvent = _ => { };

    protected override void OnApplicationPause(bool paused) => externalEvent(paused);
}

public static class Logging
{
    public static void LogToConsole(string text) => Console.Out.WriteLine(text);
}
