using System.Numerics;

namespace Brask.Game.Battle.Hud;

/// <summary>One health bar over a character, from the HUD's fixed pool of bars.</summary>
public interface IOverheadDisplayView
{
    /// <summary>The display time since the last <see cref="SetData"/> has run out.</summary>
    bool IsExpired { get; }

    /// <summary>The bar is in use; writing false hides and frees it.</summary>
    bool IsOccupied { get; set; }

    void SetActive(bool isActive);

    /// <summary>Health as a fraction of the maximum and the bot's height; restarts the display time.</summary>
    void SetData(float health, float height);

    void SetPosition(Vector3 position);
}
