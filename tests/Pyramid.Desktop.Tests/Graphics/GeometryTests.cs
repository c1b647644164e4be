using System.Numerics;
using Pyramid.Desktop.Graphics;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Engine.Rendering;

namespace Pyramid.Desktop.Tests.Graphics;

/// <summary>The shapes made by code, the light choice and the view culling: no window needed.</summary>
public sealed class GeometryTests
{
    public static TheoryData<MeshShape, string> Shapes => new()
    {
        { MeshShape.Box, "" },
        { MeshShape.Plane, "" },
        { MeshShape.Cylinder, "" },
        { MeshShape.Cone, "" },
        { MeshShape.Sphere, "" },
        { MeshShape.Capsule, "" },
        { MeshShape.Torus, "" },
        { MeshShape.Custom, "Wedge" },
        { MeshShape.Custom, "Pyramid" },
        { MeshShape.Custom, "Stairs" },
        { MeshShape.Custom, "Arch" },
    };

    // A piece of merged scenery: four faces looking along +x on the planes x = 0, 1, 2 and 5, one looking
    // down from y = 3, then two curved triangles that face no axis.
    private static readonly MergedPiece Piece = new(default, [
        new MergedPiece.Facing(0, 0, 4, [0f, 1f, 2f, 5f]),
        new MergedPiece.Facing(3, 12, 1, [-3f]),
        new MergedPiece.Facing(StaticBatcher.AxisFacings, 15, 2, null),
    ]);

    [Theory]
    [InlineData(1.5f, 0f, "0+6 12+9")] // two of the +x faces; below the ceiling, which joins the curved run
    [InlineData(10f, 9f, "0+12 15+6")] // every +x face; above the ceiling, so it is turned away
    [InlineData(-1f, 0f, "12+9")] // no +x face; the ceiling joins the curved run that follows it
    [InlineData(2f, 0f, "0+9 12+9")] // the eye on a face's plane still counts it as shown
    public void Merged_scenery_draws_only_the_faces_turned_toward_the_eye(float x, float y, string expected)
    {
        Span<IndexRun> runs = stackalloc IndexRun[MergedPiece.MaxRuns];
        var n = Piece.Visible(new Vector3(x, y, 0f), runs);

        var got = string.Join(' ', runs[..n].ToArray().Select(r => $"{r.First}+{r.Count}"));
        Assert.Equal(expected, got);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_fills_its_size_and_faces_outward(MeshShape shape, string name)
    {
        var size = new Vector3(2f, 3f, 1.5f);
        var mesh = ShapeBuilder.Build(shape, size, 0.5f, name);

        // A plane is flat; a torus is a ring a unit across whose tube is 0.3 of its height.
        var half = shape switch
        {
            MeshShape.Plane => new Vector3(1f, 0f, 0.75f),
            MeshShape.Torus => new Vector3(1f, 0.45f, 0.75f),
            _ => size / 2f,
        };
        var (min, max) = mesh.Bounds();
        Assert.True(Vector3.Distance(min, -half) < 0.02f, $"{shape} {name}: min {min}");
        Assert.True(Vector3.Distance(max, half) < 0.02f, $"{shape} {name}: max {max}");
        Assert.True(mesh.VertexCount <= MeshData.MaxVertices);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        // Each triangle's winding agrees with its vertex normals (so culling keeps the outside).
        var inward = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (face.LengthSquared() > 1e-10f && Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f)
            {
                inward++;
            }
        }

        Assert.Equal(0, inward);
    }

    [Fact]
    public void Walls_are_mapped_in_metres_with_their_courses_level()
    {
        var mesh = ShapeBuilder.Build(MeshShape.Box, new Vector3(4f, 2f, 0.5f), 0.5f, "", maxFaceSegment: 0f);

        // The face looking along -z: u runs along x, v runs down, both half a repeat per metre.
        var face = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i] == -Vector3.UnitZ).ToArray();
        Assert.Equal(4, face.Length);
        var top = face.Where(i => mesh.Positions[i].Y > 0f).Select(i => mesh.Uvs[i].Y).Distinct().Single();
        var bottom = face.Where(i => mesh.Positions[i].Y < 0f).Select(i => mesh.Uvs[i].Y).Distinct().Single();
        Assert.Equal(1f, bottom - top, 4);
        var us = face.Select(i => mesh.Uvs[i].X).ToArray();
        Assert.Equal(2f, us.Max() - us.Min(), 4);
    }

    [Fact]
    public void Long_faces_are_cut_so_pools_of_lamp_light_have_vertices()
    {
        var whole = ShapeBuilder.Build(MeshShape.Box, new Vector3(12f, 0.2f, 6f), 0.5f, "", maxFaceSegment: 0f);
        var cut = ShapeBuilder.Build(MeshShape.Box, new Vector3(12f, 0.2f, 6f), 0.5f);

        Assert.Equal(24, whole.VertexCount);
        var longest = 0f;
        for (var t = 0; t < cut.Indices.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var edge = cut.Positions[cut.Indices[t + k]] - cut.Positions[cut.Indices[t + ((k + 1) % 3)]];
                longest = MathF.Max(longest, MathF.Max(MathF.Abs(edge.X), MathF.Max(MathF.Abs(edge.Y), MathF.Abs(edge.Z))));
            }
        }

        Assert.True(longest <= ShapeBuilder.LightingSegment + 0.001f, $"an edge runs {longest} m along an axis");
    }

    [Fact]
    public void The_lights_nearest_the_eye_are_kept_and_each_box_gets_those_that_light_it_most()
    {
        var set = new LightSet();
        for (var i = 0; i < 20; i++)
        {
            // Lights 1 m apart along x; the eye at the origin.
            set.Offer(new Vector3(i, 0f, 0f), new Vector3(1f + (i * 0.01f)), 3f, Vector3.Zero);
        }

        Assert.Equal(20, set.Offered);
        Assert.Equal(LightingShader.MaxLights, set.Count);
        Assert.Equal(0f, set[0].Position.X);
        Assert.Equal(LightingShader.MaxLights - 1, set[set.Count - 1].Position.X);

        // A box around x = 8 is reached by the lights from x = 5 to 11; the nearest count most.
        var mask = set.MaskFor(new Vector3(7.8f, -0.2f, -0.2f), new Vector3(8.2f, 0.2f, 0.2f));
        var chosen = Enumerable.Range(0, set.Count).Where(i => (mask & (1 << i)) != 0).Select(i => (int)set[i].Position.X).Order().ToArray();
        Assert.Equal([5, 6, 7, 8, 9, 10, 11], chosen);

        // A box far from all of them is lit by none.
        Assert.Equal(0, set.MaskFor(new Vector3(50f), new Vector3(51f)));
    }

    [Fact]
    public void At_most_the_draw_limit_of_lights_reach_one_box()
    {
        var set = new LightSet();
        for (var i = 0; i < 12; i++)
        {
            set.Offer(new Vector3(0.1f * i, 0f, 0f), new Vector3(i + 1f), 10f, Vector3.Zero);
        }

        var mask = set.MaskFor(Vector3.Zero, Vector3.One);
        var count = System.Numerics.BitOperations.PopCount((uint)mask);
        Assert.Equal(LightingShader.MaxLightsPerDraw, count);

        // The brightest ones win.
        var dimmest = Enumerable.Range(0, set.Count).Where(i => (mask & (1 << i)) != 0).Min(i => set[i].Color.X);
        Assert.Equal(12f - LightingShader.MaxLightsPerDraw + 1f, dimmest);
    }

    [Fact]
    public void The_view_keeps_what_is_in_front_and_drops_what_is_behind_or_beyond()
    {
        var view = new ViewPoint
        {
            Eye = Vector3.Zero,
            Forward = Vector3.UnitZ,
            Up = Vector3.UnitY,
            FieldOfView = 60f,
            Near = 0.1f,
            Far = 50f,
        };
        var frustum = Frustum.FromMatrix(view.View() * view.Projection(16f / 9f));

        Assert.True(frustum.Intersects(new Vector3(-1f, -1f, 9f), new Vector3(1f, 1f, 11f)));
        Assert.False(frustum.Intersects(new Vector3(-1f, -1f, -11f), new Vector3(1f, 1f, -9f)));
        Assert.False(frustum.Intersects(new Vector3(-1f, -1f, 60f), new Vector3(1f, 1f, 62f)));
        Assert.False(frustum.Intersects(new Vector3(30f, -1f, 9f), new Vector3(32f, 1f, 11f)));

        // The engine's x is to the right of a camera looking along +z: a point there lands right of centre.
        var clip = Vector4.Transform(new Vector4(2f, 0f, 10f, 1f), view.View() * view.Projection(16f / 9f));
        Assert.True(clip.X / clip.W > 0f);
        Assert.True(frustum.IntersectsSphere(new Vector3(0f, 0f, -0.5f), 1f));
        Assert.False(frustum.IntersectsSphere(new Vector3(0f, 0f, -5f), 1f));
    }
}
