using Platform.Engine;

namespace Brask.Game.Graphics.Previews;

/// <summary>The own pipeline on a lit room: comes with the pipeline's drawing.</summary>
public sealed class PipelinePreview : IGraphicsPreview
{
    public string Name => "pipeline";
    public IReadOnlyList<string> Toggles => [];
    public void Build(World world, IReadOnlyCollection<string> enabled) { }
    public void Toggle(string name) { }
    public IEnumerable<string> Status() => ["pipeline: not drawn yet"];
    public void Update(float deltaTime) { }
    public void Draw(int width, int height) { }
    public void Dispose() { }
}
