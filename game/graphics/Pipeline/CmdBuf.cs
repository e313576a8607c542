using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>The two ways a stage hands its command buffer to the context.</summary>
public static class CmdBuf
{
    /// <summary>Runs the buffer now and empties it for the stage's next commands.</summary>
    public static void ExecuteAndClear(RenderContext context, CommandBuffer buffer)
    {
        context.ExecuteCommandBuffer(buffer);
        buffer.Clear();
    }

    /// <summary>Runs the buffer now and gives it back to the pool.</summary>
    public static void ExecuteAndRelease(RenderContext context, CommandBuffer buffer)
    {
        context.ExecuteCommandBuffer(buffer);
        CommandBufferPool.Release(buffer);
    }
}
