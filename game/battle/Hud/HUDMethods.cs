using System.Globalization;
using Brask.Game.Services.Localization;
using Gameplay.ECS;

namespace Brask.Game.Battle.Hud;

/// <summary>Writes the health and ammunition labels from their localized format texts.</summary>
public static class HUDMethods
{
    public static readonly LocalizedStringId LID_GAMEPLAY_HP_COUNTER = new("LID_GAMEPLAY_HP_COUNTER");
    public static readonly LocalizedStringId LID_GAMEPLAY_AMMO_COUNTER = new("LID_GAMEPLAY_AMMO_COUNTER");

    public static void UpdateHPLabel(SingletonEntity uniqueEntity, IHUDLabel label, IHealthSlider slider, IHitBlood hitBlood, int hp, int maxHealth)
    {
        label.text = Format(Text(uniqueEntity, LID_GAMEPLAY_HP_COUNTER), hp, maxHealth);
        var fraction = Fraction(hp, maxHealth);
        slider.value = fraction;
        hitBlood.HandleFillCoefChanged(fraction);
    }

    public static void UpdateAmmoLabel(SingletonEntity uniqueEntity, IHUDLabel label, int ammo, int totalAmmo) =>
        label.text = Format(Text(uniqueEntity, LID_GAMEPLAY_AMMO_COUNTER), ammo, totalAmmo);

    /// <summary>
    /// A bar's fill: the value over the maximum, divided as floats (the bars clamp it themselves); 0 for a zero maximum,
    /// which would give the bar and the blood overlay NaN or an infinity.
    /// </summary>
    public static float Fraction(float value, float max) => max == 0f ? 0f : value / max;

    static string Text(SingletonEntity unique, LocalizedStringId id) =>
        unique.gameplayOptions.gameplayOptions.localization!.GetStringSafe(id);

    /// <summary>Formats a localized text; a text whose placeholders do not fit is shown as it is.</summary>
    public static string Format(string format, params object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}
