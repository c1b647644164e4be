using System.Security.Cryptography;
using Pyramid.Desktop.Graphics;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Scenes;
using Raylib_cs;

namespace Pyramid.Desktop.UI;

/// <summary>
/// Pictures of the levels for the level cards, made by the game's own renderer: each level is loaded in a
/// world of its own, left to settle for half a second so the camera finds the character at the start point,
/// drawn once into a texture and kept as a PNG in the cache folder. The file's name carries a digest of the
/// scene files, so a changed level is drawn again. Until its picture is ready a card shows its plain fill;
/// the window makes one picture a frame so the menu never stalls.
/// </summary>
public sealed class LevelThumbnails : IDisposable
{
    public const string Prefix = "level:";
    public const int Width = 480;
    public const int Height = 300;

    // Raised when the way pictures are made changes, so old files are not reused.
    private const string Recipe = "v1";

    private readonly string scenesFolder;
    private readonly string cacheFolder;
    private readonly Log log;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Queue<string> pending = new();
    private string? digest;

    // One world and one renderer serve every picture: the renderer's materials are made once.
    private World? stage;
    private SceneRenderer? stageRenderer;

    public LevelThumbnails(string scenesFolder, string cacheFolder, Log log)
    {
        this.scenesFolder = scenesFolder;
        this.cacheFolder = cacheFolder;
        this.log = log;
    }

    public bool HasPending => pending.Count > 0;

    /// <summary>The picture for "level:SCENE", or none while it is being made (or cannot be).</summary>
    public Texture2D? Get(string spriteName)
    {
        if (textures.TryGetValue(spriteName, out var texture))
        {
            return texture;
        }

        var path = PathFor(spriteName[Prefix.Length..]);
        if (File.Exists(path))
        {
            textures[spriteName] = Load(path);
        }
        else
        {
            textures[spriteName] = null;
            pending.Enqueue(spriteName);
        }

        return textures[spriteName];
    }

    /// <summary>Makes the next picture asked for; call outside the frame's drawing.</summary>
    public void MakeNext()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var spriteName = pending.Dequeue();
        var scene = spriteName[Prefix.Length..];
        try
        {
            var path = PathFor(scene);
            Render(scene, path);
            textures[spriteName] = Load(path);
        }
        catch (Exception ex) when (ex is SceneLoadException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warning($"No picture of {scene}: {ex.Message}");
        }

        if (pending.Count == 0)
        {
            CloseStage();
        }
    }

    /// <summary>The cache file of a level's picture.</summary>
    public string PathFor(string scene) => Path.Combine(cacheFolder, $"{scene}-{Digest()}.png");

    private void Render(string scene, string path)
    {
        // The level lives in a world of its own; its log stays out of the game's.
        if (stage is null)
        {
            stage = new World(new Log(), randomSeed: 1);
            stage.Scenes.Library = new SceneLibrary(scenesFolder);
            stage.Input.ScreenSize = new System.Numerics.Vector2(Width, Height);
        }

        var world = stage;
        world.Scenes.LoadNow(scene);
        for (var i = 0; i < 30; i++)
        {
            world.Step();
        }

        stageRenderer ??= new SceneRenderer(world, log);
        var renderer = stageRenderer;
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(Width, Height, toTexture: true);
            Raylib.EndTextureMode();
            Directory.CreateDirectory(cacheFolder);
            ScreenshotFile.Save(target, path);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }

        log.Info($"Drew the picture of {scene}: {path}");
    }

    private static Texture2D? Load(string path)
    {
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            return null;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // Every scene file counts: a level includes its layout, its puzzle and shared prefabs.
    private string Digest()
    {
        if (digest is not null)
        {
            return digest;
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Recipe));
        foreach (var file in Directory.EnumerateFiles(scenesFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(scenesFolder, file)));
            hash.AppendData(File.ReadAllBytes(file));
        }

        digest = Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
        return digest;
    }

    private void CloseStage()
    {
        stageRenderer?.Dispose();
        stageRenderer = null;
        stage = null;
    }

    public void Dispose()
    {
        CloseStage();
        foreach (var texture in textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
    }
}
