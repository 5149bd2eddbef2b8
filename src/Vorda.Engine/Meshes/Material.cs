using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Meshes;

/// <summary>How a mesh is lit: a base colour, multiplied by the mesh's vertex colours when it has them.</summary>
public sealed class Material
{
    public static readonly Material Default = new("Default");

    public Material(string name) => Name = name;

    public string Name { get; }
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting (eyes, crystals, lava).</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>How glossy the surface is, 0 (matte hide, cloth) to 1 (polished horn, gem, armour): a tighter, brighter highlight.</summary>
    public float Shine { get; set; }

    /// <summary>Shown in its own colours, untouched by the lights (a painted backdrop, a floor's glow).</summary>
    public bool Unlit { get; set; }
}
