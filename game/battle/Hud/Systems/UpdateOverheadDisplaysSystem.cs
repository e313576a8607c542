/*
 * Keeps two kinds of bot display current: health bars, over the bots and for bosses, and markers
 * on the minimap. UpdateOverheadDisplaysSystem reacts to the frame's damage and regeneration
 * events, then tends the bars already attached, then fills the boss slots through BossBars.
 * UpdateMinimapSystem needs no events and goes over the characters each time it runs. Both systems
 * keep a borrowed view as a component on the bot's entity, so having that component means owning a
 * bar or marker, and both take it away once the bot is dead.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Localization;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Shows a bar over each ordinary bot that was hurt or healed, returns the bars of dead bots to the pool, and
/// fills the boss bars with the newest bosses.
/// </summary>
public sealed class UpdateOverheadDisplaysSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _events;
    readonly IGroup<GameEntity> _player;
    readonly IGroup<HUDEntity> _controller;
    readonly IGroup<HUDEntity> _hud;
    readonly IGroup<GameEntity> _displays;
    readonly IGroup<GameEntity> _bosses;
    readonly IGroup<GameEntity> _livingBosses;
    readonly IGroup<GameEntity> _bossSpawns;
    readonly List<EventsEntity> _eventBuffer = new();
    /// <summary>
    /// Shared by the pass over the bars and the one over the bosses, which is possible because the
    /// first is finished before BossBars fills the list again.
    /// </summary>
    readonly List<GameEntity> _buffer = new();

    public UpdateOverheadDisplaysSystem(SuperContext context)
    {
        _context = context;
        var game = context.gameContext;
        _events = context.eventsContext.GetGroup(EventsMatcher.AnyOf(EventsMatcher.DamageEvent, EventsMatcher.HealthRegenEvent).NoneOf(EventsMatcher.Inactive));
        _player = game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
        _controller = context.hudContext.GetGroup(HUDMatcher.OverheadDisplayController);
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
        _displays = game.GetGroup(GameMatcher.AllOf(GameMatcher.CharacterView, GameMatcher.OverheadDisplay));
        _bosses = game.GetGroup(GameMatcher.AllOf(GameMatcher.CharacterView, GameMatcher.BossCharacter, GameMatcher.Bot));
        // Differs from the group above only in leaving out the dead. BossBars needs both to tell
        // "no boss" from "only dead bosses".
        _livingBosses = game.GetGroup(GameMatcher.AllOf(GameMatcher.CharacterView, GameMatcher.BossCharacter, GameMatcher.Bot).NoneOf(GameMatcher.Dead));
        _bossSpawns = game.GetGroup(GameMatcher.AllOf(GameMatcher.BossCharacter, GameMatcher.SpawnSequence));
    }

    public void Execute()
    {
        var game = _context.gameContext;
        var player = _player.GetSingleEntity();
        foreach (var e in _events.GetEntities(_eventBuffer))
        {
            // The group takes entities with either event, so the kind must be checked before
            // reading; damage goes first.
            var id = e.hasDamageEvent ? e.damageEvent.targetId : e.healthRegenEvent.targetId;
            if (id == 0) continue;
            var bot = game.GetEntityWithCharacter(id);
            if (bot is null || ReferenceEquals(bot, player) || !bot.hasBot || bot.isBossCharacter) continue;
            if (!bot.hasOverheadDisplay)
            {
                // The view may have no bar to give. The bot then goes without one for this event,
                // and its next hit or heal asks again.
                if (_controller.GetSingleEntity()!.overheadDisplayController.view.GetDisplay() is not { } display) continue;
                bot.AddOverheadDisplay(display);
            }
            bot.overheadDisplay.view.SetData(HUDMethods.Fraction(bot.health.health, bot.health.maxHealth), bot.bot.config.height);
        }
        // The loop walks the filled list and not the group, since RemoveOverheadDisplay takes a
        // bot out of that group while the loop is still running.
        foreach (var bot in _displays.GetEntities(_buffer))
        {
            var view = bot.overheadDisplay.view;
            if (bot.isDead)
            {
                // Marks the bar as free before the entity lets go of it; the view was read into a
                // local above because the component is gone after the next line.
                view.IsOccupied = false;
                bot.RemoveOverheadDisplay();
            }
            else if (!view.IsExpired) view.SetPosition(bot.transform.transform.Position);
        }
        BossBars();
    }

    void BossBars()
    {
        var elements = _hud.GetSingleEntity()!.bossHpElements;
        // A dead boss keeps its empty bar as long as another boss lives or is in its spawn
        // sequence. The bars are hidden only when there is no boss, or when all are dead and none
        // is being spawned.
        if (_bosses.count == 0 || (_livingBosses.count == 0 && _bossSpawns.count == 0))
        {
            foreach (var slider in elements.bossHpSliders) slider.SetVisibility(false);
            return;
        }
        foreach (var boss in _bosses.GetEntities(_buffer))
        {
            var id = boss.character.id;
            // One entry per character id, added when the boss is first seen. Entries are not
            // removed here, so the list keeps the order in which bosses appeared.
            if (elements.elementsData.Exists(d => d.characterId == id)) continue;
            elements.elementsData.Add(new BossHpElementData { displayName = Localize(boss.bot.config.displayName), health = -1, characterId = id });
        }
        var data = elements.elementsData;
        // Leaves out the oldest entries when there are more than slots. Three entries and two
        // slots give a skip of 1, so entries 1 and 2 are shown; one entry gives a skip of 0, and
        // the second slot, at index 1, is hidden.
        var skip = Math.Max(0, data.Count - elements.maxBossElementsCount);
        for (var i = 0; i < elements.maxBossElementsCount; i++)
        {
            var index = i + skip;
            var slider = elements.bossHpSliders[i];
            if (index >= data.Count)
            {
                slider.SetVisibility(false);
                continue;
            }
            var entry = data[index];
            elements.bossHpLabels[i].text = entry.displayName;
            slider.SetVisibility(true);
            var boss = _context.gameContext.GetEntityWithCharacter(entry.characterId);
            // A boss that is dead or whose entity is gone shows an empty bar. A living one with
            // 250.2 of 1000.9 health shows 251 / 1000, that is 0.251.
            slider.value = boss is { isDead: false } ? BossFraction(boss.health.health, boss.health.maxHealth) : 0f;
        }
    }

    /// <summary>ceil(health) over the whole part of the maximum, as floats, clamped to [0, 1].</summary>
    public static float BossFraction(float health, float maxHealth) => Math.Clamp(MathF.Ceiling(health) / MathF.Truncate(maxHealth), 0f, 1f);

    string Localize(string id)
    {
        return _context.uniqueEntity.gameplayOptions.gameplayOptions.localization!.GetStringSafe(new LocalizedStringId(id));
    }
}

/// <summary>Turns the minimap with the player and moves one marker per living bot.</summary>
public sealed class UpdateMinimapSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _player;
    readonly IGroup<HUDEntity> _minimap;
    readonly IGroup<GameEntity> _characters;
    readonly List<GameEntity> _buffer = new();

    public UpdateMinimapSystem(SuperContext context)
    {
        _context = context;
        _player = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
        _minimap = context.hudContext.GetGroup(HUDMatcher.MinimapView);
        // Takes in the player, skipped in the loop, and dead characters, which must still be
        // visited once to give their markers back.
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Transform));
    }

    public void Execute()
    {
        if (_player.GetSingleEntity() is not { } player) return;
        var view = _minimap.GetSingleEntity()!.minimapView.view;
        var t = player.transform.transform;
        var p = t.Position;
        var yaw = Yaw(t.EulerAngles.Y);
        view.SetRotaiton(yaw);
        view.UpdateFov();
        foreach (var c in _characters.GetEntities(_buffer))
        {
            if (ReferenceEquals(c, player)) continue;
            if (!c.hasMinimapMarkerView && !c.isDead)
            {
                // When the view has no marker to give, the character is left out for now and asks
                // again on the next run.
                if (view.GetMarker() is not { } marker) continue;
                c.AddMinimapMarkerView(marker);
            }
            // Only a dead character without a marker is stopped here; a living one has been given
            // its marker or has already left the loop.
            if (!c.hasMinimapMarkerView) continue;
            if (c.isDead)
            {
                c.minimapMarkerView.view.Deactivate();
                c.RemoveMinimapMarkerView();
                continue;
            }
            var q = c.transform.transform;
            // The offset is taken in the ground plane, from the player to the character, so a
            // difference in height has no part in it.
            var dx = q.Position.X - p.X;
            var dz = q.Position.Z - p.Z;
            c.minimapMarkerView.view.UpdateMarker(MinimapArrowStatus.Normal, false, false, view.EnemyColor,
                new Vector3(dx * view.Scale, dz * view.Scale, dz * view.Scale), Yaw(q.EulerAngles.Y));
        }
    }

    static float Yaw(float degrees)
    {
        // The remainder keeps the sign of its input, so negative angles need a full turn added:
        // -90 becomes 270, while 450 becomes 90.
        var y = degrees % 360f;
        return y < 0f ? y + 360f : y;
    }
}
