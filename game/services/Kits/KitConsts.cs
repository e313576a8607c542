namespace Brask.Game.Services.Kits;

/// <summary>
/// The services kit's account keys, shown on the hidden build-information page. This build has no publisher
/// account: the keys are placeholders of the kit's shapes, and nothing sends them anywhere.
/// </summary>
public sealed class PalvoConsts
{
    /// <summary>The attribution SDK's key: 22 letters and digits.</summary>
    public const string ATTRIBUTION_ID = "0000000000000000000000";

    /// <summary>The tracker SDK's key: 20 digits.</summary>
    public const string VORTRACKER_ID = "00000000000000000000";
}

/// <summary>The ad network's publisher and app ids, shown on the hidden build-information page; placeholders here.</summary>
public sealed class AdNetworkConsts
{
    /// <summary>The network's prefix of 11 characters, 16 digits, a tilde and 10 digits.</summary>
    public const string AD_NETWORK_APP_ID = "local-only-0000000000000000~0000000000";
}
