namespace Brask.Game.Services.Kits;

/// <summary>Hears the kit's rewarded video finish or fail loading its content.</summary>
public interface IPalvoRewardedVideoLoadListener
{
    void OnContentLoaded();
    void OnContentLoadingError(string error);
}

/// <summary>Hears the kit's rewarded video end; skipped when the player left it early.</summary>
public interface IPalvoRewardedVideoShowListener
{
    void OnContentFinished(bool skipped);
}

/// <summary>The calls made of the publisher kit's rewarded video. The desktop build wires no video (it plays nothing).</summary>
public interface IPalvoRewardedVideo
{
    void SetLoadListener(IPalvoRewardedVideoLoadListener? listener);
    void LoadContent();
    bool CanShowContent();
    void SetShowListener(IPalvoRewardedVideoShowListener? listener);
    void ShowContent(string placement);
}
