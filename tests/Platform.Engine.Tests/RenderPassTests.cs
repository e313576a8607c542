/*
 * Checks pass collection by renderer features, the queue boundary between opaque and transparent,
 * and the choice of materials by shader pass. The nested Feature counts its Create calls and hands
 * its passes to the renderer, which lets the first test follow them from RendererData to the
 * sorted result. No World is needed here.
 */
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests;

public sealed class RenderPassTests
{
    private sealed class Pass(string name) : ScriptableRenderPass
    {
        public readonly string Name = name;
        public override void Execute(IRenderPassContext context) { }
    }

    private sealed class Feature(string name, params ScriptableRenderPass[] passes) : RendererFeature(name)
    {
        public int Created;
        public override void Create() => Created++;
        /// <summary>
        /// Queues in constructor order and ignores the camera, which is why the test can pass null
        /// for it.
        /// </summary>
        public override void AddRenderPasses(ScriptableRenderer renderer, Camera camera)
        {
            foreach (var p in passes) renderer.EnqueuePass(p);
        }
    }

    [Fact]
    public void Features_are_created_once_on_joining_and_their_passes_come_by_event_then_in_queueing_order()
    {
        var late = new Pass("late") { renderPassEvent = RenderPassEvent.AfterRenderingTransparents };
        var first = new Pass("first") { renderPassEvent = RenderPassEvent.BeforeRenderingTransparents };
        var second = new Pass("second") { renderPassEvent = RenderPassEvent.BeforeRenderingTransparents };
        var a = new Feature("A", late, first);
        var b = new Feature("B", second);
        // An inactive feature is still created when it joins, so its count is 1, but its pass must
        // be missing from the collected names.
        var off = new Feature("Off", new Pass("off") { renderPassEvent = RenderPassEvent.AfterRenderingOpaques }) { isActive = false };
        var data = new RendererData("Renderer", a, off);
        data.Add(b);
        Assert.Equal((1, 1, 1), (a.Created, b.Created, off.Created));

        // "late" is queued before "first", so the event decides their order. "first" and "second"
        // share an event and keep queueing order, A before B.
        var names = data.CollectPasses(null!).Cast<Pass>().Select(p => p.Name);
        Assert.Equal(["first", "second", "late"], names);
    }

    [Theory]
    [InlineData(2000, true, false)]
    [InlineData(2500, true, false)]
    [InlineData(2501, false, true)]
    [InlineData(3000, false, true)]
    public void Render_queue_ranges_split_opaque_from_transparent_at_2500(int queue, bool opaque, bool transparent)
    {
        // 2500 is the last opaque value and 2501 the first transparent one.
        Assert.Equal(opaque, RenderQueueRange.opaque.Contains(queue));
        Assert.Equal(transparent, RenderQueueRange.transparent.Contains(queue));
    }

    [Theory]
    [InlineData("Standard", DrawingSettings.ForwardLitPass, true)]
    [InlineData("Standard", DrawingSettings.DefaultUnlitPass, false)]
    [InlineData("Unlit/Color", DrawingSettings.DefaultUnlitPass, true)]
    [InlineData("Unlit/Color", DrawingSettings.ForwardLitPass, false)]
    public void A_draw_selects_materials_by_their_shader_pass(string shader, string pass, bool selected) =>
        Assert.Equal(selected, new DrawingSettings(pass, SortingCriteria.None).Selects(new Material(shader)));
}
