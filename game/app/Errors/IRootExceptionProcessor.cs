namespace Brask.Game.App.Errors;

public interface IRootExceptionProcessor
{
    /// <summary>Reports the failure, then shows the error window or, without a window, soft-restarts.</summary>
    void ProcessException(Exception exception, bool showWindow);

    /// <summary>Engine-logged errors whose stack trace contains this text are ignored.</summary>
    void SetIgnoreExceptionsPattern(string? pattern);
}

/// <summary>Where engine-logged errors go; none installs the default error window.</summary>
public interface IRootEngineUnhandledExceptionHook
{
    void SetUnhandledExceptionsHook(Action<string, string>? hook);
}

public interface IRootMaintenanceProcessor
{
    void ProcessMaintenanceException(MaintenanceException exception);
}
