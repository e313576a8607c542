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

    /// <summary>Draws the frame into the window, before the status text (after the engine's frame, when it draws one).</summary>
    void Draw(int width, int height);

    /// <summary>The world's cameras are drawn by the engine's frame renderer, as the game's are; otherwise only by <see cref="Draw"/>.</summary>
    bool DrawsThroughEngine => false;
}
