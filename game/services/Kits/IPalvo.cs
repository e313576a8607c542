namespace Brask.Game.Services.Kits;

/// <summary>The publisher's services kit: start-up, age gate, advertising id and the player's login.</summary>
public interface IPalvo : IDisposable
{
    string appId { get; }
    long timeStamp { get; }
    string secret { get; }
    string userId { get; }
    string IDFA { get; }
    void Init();
    void CheckIDFA();
    void Login(string playerId, string abTestVariant);

    /// <summary>The age gate; true when the flow ended without an error.</summary>
    Task<bool> ShowCoppa();
}

public interface IDevice
{
    string GetCountry();
    string GetPlatform();
    string GetModel();
}

public sealed class Device : IDevice
{
    private readonly IPalvoKit _kit;

    public Device(IPalvoKit kit) => _kit = kit;

    public string GetCountry() => _kit.deviceCountry;
    public string GetPlatform() => _kit.devicePlatform;
    public string GetModel() => _kit.deviceModel;
}
