using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>A material made by code: its textures, how shiny it is, and how the lighting shader treats it.</summary>
public sealed class SurfaceMaterial
{
    public SurfaceMaterial(string name, int index, Material material, float specular, float shininess, float metallic, float bump, Vector2 scroll, bool transparent)
    {
        Name = name;
        Index = index;
        Material = material;
        Specular = specular;
        Shininess = shininess;
        Metallic = metallic;
        Bump = bump;
        Scroll = scroll;
        Transparent = transparent;
    }

    public string Name { get; }

    /// <summary>Position in the library; merged scenery is grouped by it.</summary>
    public int Index { get; }

    public Material Material { get; }

    public float Specular { get; }

    public float Shininess { get; }

    /// <summary>0 for stone and wood, 1 for gold: metals tint their highlights and darken their diffuse.</summary>
    public float Metallic { get; }

    /// <summary>Depth of the relief painted into the texture's alpha, metres from its lowest to its highest.</summary>
    public float Bump { get; }

    /// <summary>Texture drift per second (water).</summary>
    public Vector2 Scroll { get; }

    /// <summary>Drawn after the solid scenery with blending (water).</summary>
    public bool Transparent { get; }
}
