using Platform.Engine;

namespace Brask.Game.Graphics.Previews;

/// <summary>One development preview of the graphics code: a scene it builds, keys it toggles, a frame it draws.</summary>
public interface IGraphicsPreview : IDisposable
{
    string Name { get; }

    /// <summary>What the number keys toggle, in key order.</summary>
    IReadOnlyList<string> Toggles { get; }

    void Build(World world, IReadOnlyCollection<string> enabled);
    void Toggle(string name);
    IEnumerable<string> Status();
    void Update(float deltaTime);

    /// <summary>Draws the frame into the window, before the status text.</summary>
    void Draw(int width, int height);
}
