namespace Platform.Engine;

/// <summary>
/// The engine's bridge to the Android side. The desktop has no Android side, so the bridge writes nothing; its debug
/// switch is kept because the vendor adapters turn it off once their SDK has started.
/// </summary>
public static class AndroidBridge
{
    public static bool debug { get; set; }
}
