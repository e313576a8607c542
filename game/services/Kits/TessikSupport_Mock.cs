namespace Brask.Game.Services.Kits;

/// <summary>The support widget of a player without the vendor kit: does nothing.</summary>
public sealed class TessikSupport_Mock : ITessikSupport
{
    public void Init()
    {
    }

    public void AddExtraParam(string parameters) => Platform.Engine.EngineLog.Info("Support parameters: " + parameters);

    public void Show() => Platform.Engine.EngineLog.Info("Support widget: nothing to open without the vendor kit");
}
