using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>How the image bindings load pictures by resource path.</summary>
public interface IImageResourceLoader
{
    Sprite? LoadSprite(string path);
    Texture2D? LoadTexture(string path);
}

/// <summary>
/// The image bindings' resource loads. Until the game's resource manager is plugged in as <see cref="Loader"/>, paths
/// load from the engine's resources, normalised as the resource manager does it.
/// </summary>
public static class ImageResources
{
    public static IImageResourceLoader Loader { get; set; } = new EngineImageLoader();

    public static Sprite? LoadSprite(string path) => Loader.LoadSprite(path);

    public static Texture2D? LoadTexture(string path) => Loader.LoadTexture(path);

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite MakeSpriteFromTexture(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    private sealed class EngineImageLoader : IImageResourceLoader
    {
        public Sprite? LoadSprite(string path)
        {
            var key = Normalise(path);
            if (Resources.Load<Sprite>(key) is { } sprite) return sprite;
            if (Resources.Load<Texture2D>(key) is not { } texture) return null;
            EngineLog.Warning("LoadSprite file: " + path + " converted to Sprite");
            return MakeSpriteFromTexture(texture);
        }

        public Texture2D? LoadTexture(string path) => Resources.Load<Texture2D>(Normalise(path));

        private static string Normalise(string path)
        {
            if (string.IsNullOrEmpty(path)) throw new ArgumentNullException("file");
            var p = path.Replace('\\', '/');
            var at = p.IndexOf("Resources/", StringComparison.Ordinal);
            if (at >= 0) p = p[(at + "Resources/".Length)..];
            var dot = p.LastIndexOf('.');
            if (dot > p.LastIndexOf('/')) p = p[..dot];
            return p;
        }
    }
}
