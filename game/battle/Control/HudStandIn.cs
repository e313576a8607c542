/*
 * Builds a small overlay from plain scene objects and keeps its health line in step with the
 * active character. Create makes the canvas and boxes and then hands the component its two inputs,
 * the game context and the health image. Update reads the health anew each frame and writes just
 * the width of that image, so nothing has to report a change of health.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Control;

/// <summary>
/// A crosshair dot and a health line over the battle until the battle HUD exists (replaced by its crosshairs and
/// health slider): the dot marks where the aim ray goes, the line shrinks with the player's health.
/// </summary>
public sealed class HudStandIn : Behaviour
{
    public const float LineWidth = 300f;
    public GameContext? game;
    Image? _health;

    public static HudStandIn Create(GameContext game)
    {
        var root = new SceneObject("HudStandIn");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var rect = UiObjects.EnsureRect(root);
        // Anchors in opposite corners with no size delta stretch the rect over its whole parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Box(root, "Crosshair", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 6f), new Color(1f, 1f, 1f, 0.9f));
        // Shares anchor and position with the health line but is 4 units larger each way, which
        // leaves a border of 2 around a full line.
        Box(root, "HealthBack", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(LineWidth + 4f, 12f), new Color(0f, 0f, 0f, 0.5f));
        var hud = root.AddComponent<HudStandIn>();
        hud.game = game;
        hud._health = Box(root, "Health", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(LineWidth, 8f), new Color(0.85f, 0.2f, 0.2f));
        return hud;
    }

    /// <summary>
    /// Both anchors get the same point, so SizeDelta is the real size of the box; Update relies on
    /// that when it writes a width.
    /// </summary>
    static Image Box(SceneObject root, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        var image = o.AddComponent<Image>();
        image.Color = color;
        var rect = image.RectTransform;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return image;
    }

    protected override void Update()
    {
        if (_health is null || game is null) return;
        var player = GameplayMethods.GetActiveCharacter(game);
        // Without an active character, or without health on it, the line keeps its last width.
        if (player is not { hasHealth: true }) return;
        var h = player.health;
        var fraction = h.maxHealth > 0f ? Math.Clamp(h.health / h.maxHealth, 0f, 1f) : 0f;
        _health.RectTransform.SizeDelta = new Vector2(LineWidth * fraction, 8f);
    }
}
