using System.Text;

namespace Platform.Engine;

/// <summary>A data resource: text or bytes registered under a path.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, byte[] bytes) : base(name) => Bytes = bytes;

    public TextAsset(string name, string text) : base(name) => Bytes = Encoding.UTF8.GetBytes(text);

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);
}
