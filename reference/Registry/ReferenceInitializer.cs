using System.Reflection;
using System.Runtime.Loader;

namespace Brask.Reference;

/// <summary>
/// Finds the generated registry ("Ostra.Serialization.SerializationInitializer") by name and runs it once per
/// process. The registry is looked for first in the main code module, then in every loaded assembly.
/// </summary>
public static class ReferenceInitializer
{
    public const string REFERENCE_SERIALIZATION_GENERATED_CLASS_SHORT_NAME = "SerializationInitializer";
    public const string REFERENCE_SERIALIZATION_GENERATED_CLASS_NAMESPACE = "Ostra.Serialization";
    public const string REFERENCE_SERIALIZATION_GENERATED_CLASS_NAME = "Ostra.Serialization.SerializationInitializer";
    public const string REFERENCE_SERIALIZATION_GENERATED_METHOD_NAME = "Init";

    private static readonly object _lock = new();

    // Set only after the registry has filled every table, so a thread that sees it set sees complete tables.
    private static volatile bool _initialized;

    private static Assembly? _mainModule;

    /// <summary>
    /// The assembly that holds the game's record classes and their registry; by default this one, where the
    /// design records live. A host with records of its own (a test assembly) names itself before the first load.
    /// </summary>
    public static Assembly MainModule
    {
        get => _mainModule ?? typeof(ReferenceInitializer).Assembly;
        set
        {
            lock (_lock)
            {
                if (_initialized && value != MainModule)
                    throw new InvalidOperationException($"The reference registry already ran from {MainModule.GetName().Name}; it cannot switch to {value.GetName().Name}");
                _mainModule = value;
            }
        }
    }

    public static bool IsInitialized => _initialized;

    public static void Init()
    {
        if (_initialized) return;
        lock (_lock)
        {
            if (_initialized) return;
            var registry = FindRegistry()
                ?? throw new InvalidOperationException("Generated code for reference serialization/deserialization is missing");
            var init = registry.GetMethod(REFERENCE_SERIALIZATION_GENERATED_METHOD_NAME, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            if (init == null || init.ReturnType != typeof(void))
                throw new InvalidOperationException($"{REFERENCE_SERIALIZATION_GENERATED_CLASS_NAME}.{REFERENCE_SERIALIZATION_GENERATED_METHOD_NAME} method is missing (must be public static void without parameters)");
            try
            {
                init.Invoke(null, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            _initialized = true;
        }
    }

    private static Type? FindRegistry()
    {
        var main = MainModule.GetType(REFERENCE_SERIALIZATION_GENERATED_CLASS_NAME, throwOnError: false);
        if (main != null) return main;
        // A registry loaded beside another copy of this assembly would fill that copy's tables, not ours.
        var context = AssemblyLoadContext.GetLoadContext(typeof(ReferenceInitializer).Assembly);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || AssemblyLoadContext.GetLoadContext(assembly) != context) continue;
            var type = assembly.GetType(REFERENCE_SERIALIZATION_GENERATED_CLASS_NAME, throwOnError: false);
            if (type != null) return type;
        }
        return null;
    }
}
