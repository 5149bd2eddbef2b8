using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>A region of a texture (pixels, y down from the top-left), such as one icon of an atlas.</summary>
public sealed class Sprite(string name, ITexture texture, Rect region)
{
    public Sprite(ITexture texture) : this(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public string Name { get; } = name;
    public ITexture Texture { get; } = texture;
    public Rect Region { get; } = region;
    public float Aspect => Region.Height == 0 ? 1 : Region.Width / Region.Height;
}
