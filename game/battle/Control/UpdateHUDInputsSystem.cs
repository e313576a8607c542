using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Control;

/// <summary>
/// The desktop's stand-in for the battle HUD's inputs, replaced by the HUD's own: a click captures the pointer (and,
/// standing in for the pause dialog, resumes a paused room); Escape gives the pointer back and pauses. It runs in the
/// pause-resistant feature too, so a paused room can be resumed.
/// </summary>
public sealed class UpdateHUDInputsSystem : IExecuteSystem
{
    readonly SuperContext _context;

    public UpdateHUDInputsSystem(SuperContext context)
    {
        _context = context;
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.PointerCaptured = false;
            // With a level controller its own Escape pauses the room.
            if (!unique.hasGameplayController && !unique.isPaused) unique.isPaused = true;
            return;
        }
        if (!Input.PointerCaptured && Input.GetMouseButtonDown(MouseButton.Left))
        {
            Input.PointerCaptured = true;
            if (unique.isPaused) unique.isPaused = false;
        }
    }
}
