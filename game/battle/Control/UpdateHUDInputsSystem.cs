using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Control;

/// <summary>
/// The desktop's stand-in for the battle HUD's inputs, replaced by the HUD's own: Escape gives the pointer back and
/// pauses; a click captures the pointer again and, standing in for the pause dialog, resumes the room. The click is
/// watched by a behaviour of the room's scene, which runs while the room's systems are paused. Left Shift stands in
/// for the dash button, Q for the grenade button.
/// </summary>
public sealed class UpdateHUDInputsSystem : IExecuteSystem
{
    readonly SuperContext _context;

    public UpdateHUDInputsSystem(SuperContext context)
    {
        _context = context;
        var holder = new SceneObject("PointerCapture");
        holder.AddComponent<PointerCapture>().unique = context.uniqueEntity;
        HudStandIn.Create(context.gameContext);
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        if (Input.GetKeyDown(Key.LeftShift) && GameplayMethods.GetActiveCharacter(_context.gameContext) is { hasCharacter: true } player)
            _context.eventsContext.CreateEntity().AddStartEndDashEvent(player.character.id, true);
        if (Input.GetKeyDown(Key.Q) && GameplayMethods.GetActiveCharacter(_context.gameContext) is { hasCharacter: true } thrower)
            _context.eventsContext.CreateEntity().AddStartGrenadeThrowEvent(thrower.character.id);
        if (!Input.GetKeyDown(Key.Escape)) return;
        Input.PointerCaptured = false;
        // With a level controller its own Escape pauses the room.
        if (!unique.hasGameplayController && !unique.isPaused) unique.isPaused = true;
    }
}

/// <summary>A click captures the pointer and clears the room's pause.</summary>
public sealed class PointerCapture : Behaviour
{
    public SingletonEntity? unique;

    protected override void Update()
    {
        if (Input.PointerCaptured || !Input.GetMouseButtonDown(MouseButton.Left)) return;
        Input.PointerCaptured = true;
        if (unique is { isEnabled: true, isPaused: true }) unique.isPaused = false;
    }

    protected override void OnDestroy() => Input.PointerCaptured = false;
}
