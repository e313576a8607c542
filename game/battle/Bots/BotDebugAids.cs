/*
 * Compares two debug cheat flags each frame with what is currently set up, and switches the
 * navigation mesh object or the panel listing when they differ. While the field-of-view flag is
 * on, Update also refills _views with one table per living bot. The debug panel calls
 * ListFieldsOfView, which turns those tables into text. Add is the way to attach the component,
 * because it supplies the context and the bot group; until both are set no fields of view are
 * computed.
 */
using System.Globalization;
using System.Text;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Debug.Tools;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// Puts the bot debugging aids into a development room while their cheats are on and takes them out when they go
/// off: the navigation mesh drawn over the floor, and each bot's field of view (the target its head sees, with the
/// ray that saw it) listed on the debug panel.
/// </summary>
public sealed class BotDebugAids : Behaviour
{
    public const string NavmeshObjectName = "NavmeshDisplay";

    private SuperContext? _context;
    private BotDebugCheats _cheats = new();
    private IGroup<GameEntity>? _bots;
    private readonly List<GameEntity> _buffer = new();
    private readonly Dictionary<uint, FieldOfView> _views = new();
    private SceneObject? _navmesh;
    private bool _listing;

    public SceneObject? navmeshDisplay => _navmesh;
    public IReadOnlyDictionary<uint, FieldOfView> fieldsOfView => _views;

    public static BotDebugAids Add(SceneObject holder, SuperContext context, BotDebugCheats cheats)
    {
        var aids = holder.AddComponent<BotDebugAids>();
        aids._context = context;
        aids._cheats = cheats;
        // The matched components let the loop over the group read a bot's character and transform
        // without checking for them.
        aids._bots = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Bot, GameMatcher.Transform).NoneOf(GameMatcher.Dead));
        return aids;
    }

    protected override void Update()
    {
        // "is not null" binds tighter than "!=", so this compares the flag with whether the
        // display exists.
        if (_cheats.showNavmesh != _navmesh is not null) ToggleNavmesh(_cheats.showNavmesh);
        // Filling the tables before the listing is registered means the panel has data from its
        // first call.
        if (_cheats.fieldOfView) UpdateFieldsOfView();
        if (_cheats.fieldOfView != _listing) ToggleListing(_cheats.fieldOfView);
    }

    private void ToggleNavmesh(bool on)
    {
        if (on)
        {
            _navmesh = new SceneObject(NavmeshObjectName);
            _navmesh.Transform.SetParent(SceneObject.Transform, false);
            _navmesh.AddComponent<ShowNavmesh>();
            EngineLog.Info("Bot aids: navigation mesh shown");
        }
        else
        {
            Destroy(_navmesh);
            _navmesh = null;
            EngineLog.Info("Bot aids: navigation mesh removed");
        }
    }

    private void ToggleListing(bool on)
    {
        _listing = on;
        if (on) CustomDebugInfo.AddCustomDebugInfoProvider(ListFieldsOfView);
        else
        {
            // Delegates made from the same method and instance are equal, so this removes the
            // provider that was added.
            CustomDebugInfo.RemoveCustomDebugInfoProvider(ListFieldsOfView);
            _views.Clear();
        }
        EngineLog.Info(on ? "Bot aids: fields of view listed" : "Bot aids: fields of view removed");
    }

    /// <summary>Each bot's table holds its target when a ray from the bot's head to the target's body reaches it first.</summary>
    private void UpdateFieldsOfView()
    {
        if (_context is null || _bots is null) return;
        var game = _context.gameContext;
        // Starting from empty drops the bots that have died or left the group since the last
        // frame.
        _views.Clear();
        foreach (var bot in _bots.GetEntities(_buffer))
        {
            var view = new FieldOfView(1);
            _views[bot.character.id] = view;
            // Leaving here keeps the bot's empty table, so it is still listed, as seeing nothing.
            if (!bot.hasBotTarget || game.GetEntityWithCharacter(bot.botTarget.targetId) is not { hasTransform: true } target) continue;
            var from = bot.transform.transform.Position + AIConsts.HEAD_OFFSET_UP;
            var d = target.transform.transform.Position + AIConsts.BODY_OFFSET_UP - from;
            var length = d.Length();
            // The zero-length test comes first because the direction is divided by length. The ray
            // runs one unit past the body point: a target 10 units away gets a ray of 11.
            if (length <= 0f || !Physics.Raycast(from, d / length, out var hit, length + 1f, LayerConsts.WeaponShootMask)) continue;
            if (GameplayMethods.GetCharacterEntityIdFromRootObject(hit.Transform) == target.character.id) view.AddVisibleTarget(target.character.id, hit);
        }
    }

    private void ListFieldsOfView(StringBuilder sb)
    {
        foreach (var (bot, view) in _views)
        {
            // The target is looked up again when the text is built; a bot that is gone or has no
            // target gives 0 and reads "sees nothing".
            var target = _context?.gameContext.GetEntityWithCharacter(bot) is { hasBotTarget: true } e ? e.botTarget.targetId : 0u;
            sb.Append(CultureInfo.InvariantCulture, $"fov bot {bot}: ");
            sb.AppendLine(target != 0 && view.CanSeeTarget(target, out var hit)
                ? string.Create(CultureInfo.InvariantCulture, $"sees {target} at {hit.Distance:0.0}")
                : "sees nothing");
        }
    }

    protected override void OnDestroy()
    {
        if (_listing) CustomDebugInfo.RemoveCustomDebugInfoProvider(ListFieldsOfView);
        _listing = false;
    }
}
