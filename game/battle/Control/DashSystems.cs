/*
 * Carries a dash from request to end through events and components. Handle_StartEndDashEventSystem
 * reacts to an added StartEndDashEvent: a start spends a charge through TryUseCharge and puts a
 * Dash on the character, an end takes it off. UpdateDashSystem lowers the time left on running
 * dashes and, once it falls below zero, creates an end event itself, so a dash that ran out leaves
 * by the same path as one ended on request. The two systems share no fields and meet in the Dash
 * component and that event.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Loop
{
    public static partial class GameplayMethods
    {
        /// <summary>Takes one charge of the only charger in the group; refuses with none, with several, or when empty.</summary>
        public static bool TryUseCharge(IGroup<GameEntity> chargers)
        {
            if (chargers.count != 1) return false;
            var e = chargers.GetSingleEntity()!;
            var c = e.charger;
            if (c.currentCharges <= 0) return false;
            // Duration and passed time are handed on unchanged, so spending does not reset them: 2
            // of 3 charges become 1 of 3.
            e.ReplaceCharger(c.maxCharges, c.currentCharges - 1, c.chargeDuration, c.chargePassed);
            return true;
        }
    }
}

namespace Brask.Game.Battle.Control
{
    /// <summary>Starts a paid dash along the last movement, or ends one.</summary>
    public sealed class Handle_StartEndDashEventSystem : ReactiveSystem<EventsEntity>
    {
        readonly SuperContext _context;
        readonly IGroup<GameEntity> _dashChargers;

        public Handle_StartEndDashEventSystem(SuperContext context) : base(context.eventsContext)
        {
            _context = context;
            _dashChargers = context.gameContext.GetGroup(GameMatcher.DashCharger);
        }

        protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
            context.CreateCollector(EventsMatcher.StartEndDashEvent.Added());

        protected override bool Filter(EventsEntity entity) => true;

        protected override void Execute(List<EventsEntity> entities)
        {
            foreach (var e in entities)
            {
                Handle(e.startEndDashEvent.characterId, e.startEndDashEvent.start);
                // Set whatever Handle did: a refused start is marked just like a served one.
                e.isToDelete = true;
            }
        }

        void Handle(uint characterId, bool start)
        {
            var character = _context.gameContext.GetEntityWithCharacter(characterId);
            if (character is null || character.isDead) return;
            if (!start)
            {
                // An end passes a stun: a stun that blocked it would leave the dash on until the next one.
                if (character.hasDash) character.RemoveDash();
                return;
            }
            // Stands before TryUseCharge because that call already takes the charge: a refusal
            // after it would cost a charge without giving a dash.
            if (character.hasStunned) return;
            if (!GameplayMethods.TryUseCharge(_dashChargers)) return;
            var d = character.hasLastCharacterMovement ? character.lastCharacterMovement.movement : Vector3.Zero;
            var position = character.hasTransform ? character.transform.transform.Position : Vector3.Zero;
            // The bound is on the squared length, so movement shorter than about 0.32 counts as
            // standing and the dash follows the facing: (0.3, 0, 0) gives 0.09 and falls back, (0,
            // 0, 2) gives 4 and becomes (0, 0, 1).
            if (d.LengthSquared() < 0.1f)
                d = character.hasTransform ? character.transform.transform.Forward : Vector3.UnitZ;
            else
                d = Vector3.Normalize(d);
            // A start during a running dash replaces its direction and gives it the full time
            // again, at the price of another charge.
            character.ReplaceDash(d, _context.uniqueEntity.serviceLocator.config.playerDashTime);
            var started = _context.eventsContext.CreateEntity();
            started.AddStartDashEvent(characterId);
            started.isInactive = true;
            _context.eventsContext.CreatePlaySFxEvent(_context.uniqueEntity.serviceLocator.config.soundConfig!.dashSFX, position);
        }
    }

    /// <summary>Counts running dashes down once per late frame and requests the end when the time is up.</summary>
    public sealed class UpdateDashSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<GameEntity> _dashing;
        readonly IGroup<EventsEntity> _ticks;
        // The tick group changes every frame: a snapshot array of it would be made anew each time.
        readonly List<EventsEntity> _tickBuffer = new();
        readonly List<GameEntity> _buffer = new();

        public UpdateDashSystem(SuperContext context)
        {
            _context = context;
            _dashing = context.gameContext.GetGroup(GameMatcher.Dash);
            _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.LateUpdate, EventsMatcher.DeltaTime));
        }

        public void Execute()
        {
            foreach (var tick in _ticks.GetEntities(_tickBuffer))
                foreach (var e in _dashing.GetEntities(_buffer))
                    Step(e, tick.deltaTime.deltaTime);
        }

        void Step(GameEntity e, float dt)
        {
            var dash = e.dash;
            // Keeps a Dash that is still on after its end request from raising another one each
            // frame: 0.01 left and a 0.016 frame give -0.006 and one event, and the next frame
            // stops here.
            if (dash.timeLeft <= 0f) return;
            dash.timeLeft -= dt;
            if (dash.timeLeft >= 0f || !e.hasCharacter) return;
            _context.eventsContext.CreateEntity().AddStartEndDashEvent(e.character.id, false);
        }
    }
}
