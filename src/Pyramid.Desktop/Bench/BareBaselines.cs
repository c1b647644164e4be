using System.Diagnostics;
using System.Numerics;
using Pyramid.Desktop.Graphics;
using Pyramid.Desktop.Window;
using Raylib_cs;

namespace Pyramid.Desktop.Bench;

/// <summary>
/// What the game's figures are measured against: a bare Raylib window that draws one frame and writes
/// it as a PNG the way the screenshot verb does, a bare draw loop of a level's meshes with Raylib's own
/// shader (and <see cref="BareSqlite"/>, a bare insert loop with the store's journal settings).
/// </summary>
public static unsafe class BareBaselines
{
    /// <summary>The child process of the start figures: open, one frame, screenshot, close.</summary>
    public static int WindowOneFrame(string output, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare window");
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(40, 30, 20, 255));
        Raylib.DrawRectangle(width / 4, height / 4, width / 2, height / 2, Color.Gold);
        Raylib.EndTextureMode();
        ScreenshotFile.Save(target, output);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Milliseconds per frame of the level's own merged meshes, whole, and a cube for each renderer
    /// drawn on its own, with Raylib's default material, from the game's last view.
    /// </summary>
    public static List<double> DrawLoop(SceneRenderer renderer, IReadOnlyList<Matrix4x4> movingCubes, int frames) =>
        DrawLoop(renderer, movingCubes, frames, out _);

    /// <param name="allocated">Bytes allocated by the timed frames.</param>
    public static List<double> DrawLoop(SceneRenderer renderer, IReadOnlyList<Matrix4x4> movingCubes, int frames, out long allocated)
    {
        allocated = 0;
        var view = renderer.LastView;
        var camera = new Camera3D(Mirror(view.Eye), Mirror(view.Eye + view.Forward), Mirror(view.Up), view.FieldOfView, CameraProjection.Perspective);
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var mirror = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f));
        var meshes = new List<Mesh>();
        foreach (var chunk in renderer.Batcher.Chunks)
        {
            foreach (var piece in chunk.Pieces)
            {
                meshes.Add(piece.Mesh);
            }
        }

        var times = new List<double>(frames);
        try
        {
            for (var i = 0; i < frames + 10; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.BeginMode3D(camera);
                for (var k = 0; k < meshes.Count; k++)
                {
                    Raylib.DrawMesh(meshes[k], material, mirror);
                }

                for (var k = 0; k < movingCubes.Count; k++)
                {
                    Raylib.DrawMesh(cube, material, movingCubes[k]);
                }

                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (i >= 10)
                {
                    var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    times.Add(ms);
                }
            }
        }
        finally
        {
            Raylib.UnloadMesh(cube);
            Raylib.MemFree(material.Maps);
        }

        return times;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
