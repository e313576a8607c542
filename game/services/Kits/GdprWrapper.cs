using System.Globalization;

namespace Brask.Game.Services.Kits;

/// <summary>Shows the game's consent dialog and yields the player's answer.</summary>
public delegate Task<bool> ShowGDPRConfirmDialog();

/// <summary>
/// The consent check: asks the kit whether consent must be shown, shows the dialog when it must and reports the
/// answer back. A dialog or report that fails ends the check with that failure instead of leaving it pending.
/// </summary>
public sealed class GdprWrapper : IGdpr
{
    private readonly string _appId;
    private readonly ShowGDPRConfirmDialog _showGDPRConfirmDialog;
    private readonly IPalvoKit _kit;

    public GdprWrapper(string appId, ShowGDPRConfirmDialog showDialog, IPalvoKit? kit = null)
    {
        _appId = appId;
        _showGDPRConfirmDialog = showDialog;
        _kit = kit ?? new LocalPalvoKit();
    }

    public Task<bool> Check()
    {
        // The shipped settings carry no kit account, so their app id is empty: read as a number it would stop every
        // start at the consent check. An empty id is the number 0 to the local kit; any other id must be a number.
        var appId = _appId.Length == 0 ? 0 : int.Parse(_appId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return Run(appId);
    }

    private async Task<bool> Run(int appId)
    {
        if (!await _kit.ShouldShowConsent(appId.ToString(CultureInfo.InvariantCulture), false)) return true;
        var answer = await _showGDPRConfirmDialog();
        _kit.ReportConsent(answer, false, appId);
        return answer;
    }

    public override string ToString() => $"GdprWrapper(appId set: {_appId.Length > 0})";
}
