namespace Brask.Game.App.Errors;

/// <summary>The server is in maintenance or this client must be updated; at least one flag is set.</summary>
public sealed class MaintenanceException : Exception
{
    public bool maintenance;
    public bool forcedUpdate;

    /// <summary>Server-provided body text; empty means the default body.</summary>
    public string message = string.Empty;

    public string forcedUpdateIOSUrl = string.Empty;
    public string forcedUpdateAndroidUrl = string.Empty;

    public MaintenanceException(bool maintenance, bool forcedUpdate, string message, string forcedUpdateIOSUrl, string forcedUpdateAndroidUrl)
    {
        this.maintenance = maintenance;
        this.forcedUpdate = forcedUpdate;
        this.message = message;
        this.forcedUpdateIOSUrl = forcedUpdateIOSUrl;
        this.forcedUpdateAndroidUrl = forcedUpdateAndroidUrl;
    }
}
