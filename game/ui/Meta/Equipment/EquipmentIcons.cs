using System.Numerics;
using Brask.Ivra;
using Brask.Utils;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// The picture of an equipment icon path: the sprite of that name when the game's resources have one, otherwise a
/// silhouette drawn in code for the kind the name tells (pistol, rifle, shotgun, sniper rifle, grenade, armour, helmet, gloves, boots), so an
/// empty slot shows what belongs in it even without art.
/// </summary>
public static class EquipmentIcons
{
    public enum Kind { Any, Weapon, Rifle, Shotgun, Sniper, Grenade, Armor, Helmet, Gloves, Boots }

    private const int Size = 64;
    private static readonly Dictionary<Kind, Sprite> s_drawn = new();

    public static Kind KindOf(string? path)
    {
        var name = (path ?? "").ToLowerInvariant();
        if (name.Contains("grenade")) return Kind.Grenade;
        // Each long gun has its own outline; a pistol or a weapon of no known make shows the handgun.
        if (name.Contains("rifle")) return Kind.Rifle;
        if (name.Contains("shotgun")) return Kind.Shotgun;
        if (name.Contains("sniper")) return Kind.Sniper;
        if (name.Contains("weapon") || name.Contains("pistol") || name.Contains("gun")) return Kind.Weapon;
        if (name.Contains("helmet")) return Kind.Helmet;
        if (name.Contains("armor") || name.Contains("armour") || name.Contains("vest")) return Kind.Armor;
        if (name.Contains("glove")) return Kind.Gloves;
        if (name.Contains("boot")) return Kind.Boots;
        return Kind.Any;
    }

    public static Sprite For(string? path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            try
            {
                if (ResourceManager.LoadSprite(path) is { } art) return art;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A name that is no resource path falls back to the drawn picture.
            }
        }
        return Drawn(KindOf(path));
    }

    public static Sprite Drawn(Kind kind)
    {
        lock (s_drawn)
        {
            if (s_drawn.TryGetValue(kind, out var sprite)) return sprite;
            var name = "equipment_icon_" + kind.ToString().ToLowerInvariant();
            var tex = new Texture2D(Size, Size, name);
            var shape = Shape(kind);
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    // Shapes are written with y down, as one draws them; textures count rows from the bottom.
                    var d = shape(new Vector2(x + 0.5f, Size - 1 - y + 0.5f));
                    tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(0.5f - d, 0f, 1f)));
                }
            tex.Apply();
            sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100f, default, name);
            s_drawn[kind] = sprite;
            return sprite;
        }
    }

    // Signed distances in pixels, y down: below 0 inside. A slot of no known kind shows a diamond.
    private static Func<Vector2, float> Shape(Kind kind) =>
        kind == Kind.Any ? p => Math.Abs(p.X - 32) + Math.Abs(p.Y - 32) - 24 : IconShapes.Find(kind.ToString().ToLowerInvariant())!;
}
