namespace Brask.Game.Services.Kits;

/// <summary>The customer-support widget.</summary>
public interface ITessikSupport
{
    void Init();

    /// <summary>Attaches the parameter text sent with the next request.</summary>
    void AddExtraParam(string parameters) { }

    /// <summary>Opens the widget.</summary>
    void Show() { }
}
