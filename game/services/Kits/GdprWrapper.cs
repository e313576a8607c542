namespace Brask.Game.Services.Kits;

/// <summary>Shows the consent dialog when the services kit says it is needed.</summary>
public delegate Task<bool> ShowGDPRConfirmDialog();

/// <summary>
/// The consent check. Without the vendor kit no dialog is required, so it completes as accepted;
/// the dialog delegate stays for a kit that asks for it.
/// </summary>
public sealed class GdprWrapper : IGdpr
{
    private readonly string _appId;
    private readonly ShowGDPRConfirmDialog _showDialog;

    public GdprWrapper(string appId, ShowGDPRConfirmDialog showDialog)
    {
        _appId = appId;
        _showDialog = showDialog;
    }

    public Task<bool> Check() => Task.FromResult(true);

    public override string ToString() => $"GdprWrapper(appId set: {_appId.Length > 0})";
}
