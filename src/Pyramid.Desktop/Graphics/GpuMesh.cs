/*
 * Copies a `MeshData` into native arrays and sends them to the GPU, which needs the window's
 * OpenGL context to exist. `Upload` flattens each vertex attribute into its own array, and the
 * caller must unload the returned mesh to release the memory. `Pack` makes colours in the byte
 * order that `Upload` takes apart, so the two must change together.
 */
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>Uploads <see cref="MeshData"/> as a Raylib mesh (arrays allocated with Raylib's allocator, which frees them on unload).</summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        // Checked before anything is allocated, so a refused mesh leaks nothing.
        if (data.VertexCount > MeshData.MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MeshData.MaxVertices} vertices, not {data.VertexCount}.", nameof(data));
        }

        var n = data.VertexCount;
        // The index array has room for at least one entry, so an empty index list does not ask for
        // zero bytes.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.Indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, data.Indices.Count) * sizeof(ushort))),
        };

        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            var nn = data.Normals[i];
            mesh.Normals[(i * 3) + 0] = nn.X;
            mesh.Normals[(i * 3) + 1] = nn.Y;
            mesh.Normals[(i * 3) + 2] = nn.Z;
            var uv = data.Uvs[i];
            mesh.TexCoords[(i * 2) + 0] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = uv.Y;
            // The second texture coordinate carries the vertex's emission in X; Y is unused and
            // set to zero.
            mesh.TexCoords2[(i * 2) + 0] = data.Emission[i];
            mesh.TexCoords2[(i * 2) + 1] = 0f;
            var t = data.Tangents[i];
            mesh.Tangents[(i * 4) + 0] = t.X;
            mesh.Tangents[(i * 4) + 1] = t.Y;
            mesh.Tangents[(i * 4) + 2] = t.Z;
            mesh.Tangents[(i * 4) + 3] = t.W;
            var c = data.Colors[i];
            // The lowest byte is red: 0xFF0000FF becomes 255, 0, 0, 255, an opaque red.
            mesh.Colors[(i * 4) + 0] = (byte)c;
            mesh.Colors[(i * 4) + 1] = (byte)(c >> 8);
            mesh.Colors[(i * 4) + 2] = (byte)(c >> 16);
            mesh.Colors[(i * 4) + 3] = (byte)(c >> 24);
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            // Indices are 16 bits wide, so a vertex number above 65535 would wrap round to a wrong
            // vertex.
            mesh.Indices[i] = (ushort)data.Indices[i];
        }

        // Passed by reference because Raylib writes its buffer ids into the struct; a copy taken
        // earlier would lack them. False asks for static buffers, meant for vertices that do not
        // change.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Packs a colour as the bytes R, G, B, A.</summary>
    public static uint Pack(Engine.Core.Color color)
    {
        // Values outside 0 to 1 are clamped rather than spilling into the next channel's bits: 0.5
        // gives 128, and 1.5 gives 255.
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(color.R) | (B(color.G) << 8) | (B(color.B) << 16) | (B(color.A) << 24);
    }
}
