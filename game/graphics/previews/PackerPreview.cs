/*
 * Answers to the name "packer" with no toggles and a single fixed status line; building, toggling,
 * updating, drawing and disposing do nothing, so choosing it changes no world state.
 */
using Platform.Engine;

namespace Brask.Game.Graphics.Previews;

/// <summary>The uber texture's cells: comes with the packer's drawing.</summary>
public sealed class PackerPreview : IGraphicsPreview
{
    public string Name => "packer";
    public IReadOnlyList<string> Toggles => [];
    public void Build(World world, IReadOnlyCollection<string> enabled) { }
    public void Toggle(string name) { }
    public IEnumerable<string> Status() => ["packer: not drawn yet"];
    public void Update(float deltaTime) { }
    public void Draw(int width, int height) { }
    public void Dispose() { }
}
