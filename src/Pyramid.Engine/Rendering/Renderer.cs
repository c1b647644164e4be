using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Rendering;

/// <summary>Something drawn: a shape of <see cref="size"/> around <see cref="offset"/>, in one material.</summary>
public abstract class Renderer : Component
{
    public MeshShape mesh = MeshShape.Box;

    /// <summary>For <see cref="MeshShape.Custom"/>: the name of a mesh made by code.</summary>
    public string meshName = "";

    public Vector3 size = Vector3.One;

    public Vector3 offset;

    /// <summary>A material made by code: "sandstone", "gold", "wood", "water", "cloth", "bronze", ...</summary>
    public string material = "sandstone";

    public Color color = Color.White;

    /// <summary>Light given off regardless of lamps (fire, glowing glyphs), 0 to 1.</summary>
    public float emission;

    /// <summary>Texture repeats per metre; 0 keeps one repeat per face.</summary>
    public float tiling = 0.5f;
}
