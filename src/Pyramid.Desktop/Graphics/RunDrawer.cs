/*
 * Draw binds the shader, sets its colours and matrices, binds the material's textures, issues one
 * draw call per run, then unbinds everything in turn. The matrices come from Rlgl's current state,
 * so the caller must have its camera set up before calling. SetColor and SetMatrix skip uniforms
 * the shader lacks, which lets different shaders share this path.
 */
using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Draws runs of a mesh's index buffer, for a mesh already in world space: Raylib's own mesh drawing
/// (the same uniforms, textures and vertex array) with the one draw call replaced by one per run, so
/// the material is bound once however many runs there are.
/// </summary>
public static unsafe class RunDrawer
{
    /// <summary>
    /// Bounds the walk over material.Maps, a raw pointer with no length check, so it must not
    /// exceed the number of maps a material holds.
    /// </summary>
    private const int MaxMaps = 12;

    public static void Draw(Mesh mesh, Material material, ReadOnlySpan<IndexRun> runs)
    {
        if (runs.IsEmpty)
        {
            return;
        }

        var shader = material.Shader;
        var locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        SetColor(locs[(int)ShaderLocationIndex.ColorDiffuse], material.Maps[(int)MaterialMapIndex.Albedo].Color);
        SetColor(locs[(int)ShaderLocationIndex.ColorSpecular], material.Maps[(int)MaterialMapIndex.Metalness].Color);

        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // No transform is passed in: the vertices are already placed, so only Rlgl's current
        // transform applies.
        var model = Rlgl.GetMatrixTransform();
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        // The inverse transpose keeps normals perpendicular to their surfaces when the model
        // matrix scales unevenly.
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        // Raymath applies the left matrix first: model, then view, then projection.
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));

        for (var i = 0; i < MaxMaps; i++)
        {
            var texture = material.Maps[i].Texture.Id;
            if (texture == 0)
            {
                continue;
            }

            Rlgl.ActiveTextureSlot(i);
            if (IsCubemap(i))
            {
                Rlgl.EnableTextureCubemap(texture);
            }
            else
            {
                Rlgl.EnableTexture(texture);
            }

            // The sampler uniform takes the texture slot's number, not the texture's id, and is
            // set through a pointer.
            var slot = i;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
        }

        // Runs are drawn from the index buffer recorded in the vertex array; there is no path that
        // binds buffers singly, so failure throws.
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            throw new InvalidOperationException("Merged scenery needs vertex arrays (OpenGL 3.3).");
        }

        foreach (var run in runs)
        {
            // The offset is in indices; Raylib's indices are 16-bit.
            Rlgl.DrawVertexArrayElements(run.First, run.Count, null);
        }

        // Repeats the tests used for binding, so each slot is released on the same target it was
        // bound to.
        for (var i = 0; i < MaxMaps; i++)
        {
            if (material.Maps[i].Texture.Id != 0)
            {
                Rlgl.ActiveTextureSlot(i);
                if (IsCubemap(i))
                {
                    Rlgl.DisableTextureCubemap();
                }
                else
                {
                    Rlgl.DisableTexture();
                }
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        // Leaves Rlgl with the view and projection read at the start, for whatever draws next.
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    private static bool IsCubemap(int map) =>
        map is (int)MaterialMapIndex.Cubemap or (int)MaterialMapIndex.Irradiance or (int)MaterialMapIndex.Prefilter;

    private static void SetColor(int loc, Color color)
    {
        // A negative location means the shader has no such uniform; zero is a valid one.
        if (loc < 0)
        {
            return;
        }

        // Bytes become the 0..1 range shaders expect: 51 gives 0.2.
        var value = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetMatrix(int loc, Matrix4x4 matrix)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniformMatrix(loc, matrix);
        }
    }
}
