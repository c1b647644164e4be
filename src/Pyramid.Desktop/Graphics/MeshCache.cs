/*
 * Get turns a renderer's shape fields into a key and builds and uploads a mesh only on a miss; the
 * cache keeps ownership, so a mesh handed out stays valid until Dispose unloads them.
 */
using System.Numerics;
using Pyramid.Engine.Rendering;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>Shapes for moving objects, uploaded once per shape, size and tiling; a hit allocates nothing.</summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<ShapeKey, Mesh> meshes = [];

    public int Count => meshes.Count;

    public Mesh Get(Renderer renderer)
    {
        // The name enters the key only for Custom, so renderers of other shapes that differ in
        // meshName alone share one upload.
        var key = new ShapeKey(renderer.mesh, renderer.mesh == MeshShape.Custom ? renderer.meshName : "", renderer.size, renderer.tiling);
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = GpuMesh.Upload(ShapeBuilder.Build(key.Shape, key.Size, key.Tiling, key.Name));
            meshes[key] = mesh;
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
    }

    private readonly record struct ShapeKey(MeshShape Shape, string Name, Vector3 Size, float Tiling);
}
