using System.Numerics;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The materials scenes name ("sandstone", "gold", ...), made on first use: a texture painted by code
/// (colour and relief height), uploaded with mipmaps, on the lighting shader. An unknown name is logged once and drawn as plain stone.
/// The pictures are read from the texture cache, or painted and cached, on worker threads started by
/// <see cref="PrepareAll"/>, so a scene's first frame only uploads them.
/// </summary>
public sealed unsafe class MaterialLibrary : IDisposable
{
    private readonly Dictionary<string, SurfaceMaterial> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, SurfaceMaterial> byKind = new(StringComparer.Ordinal);
    private readonly List<SurfaceMaterial> all = [];
    private readonly List<Texture2D> textures = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<(byte[] Pixels, int Levels)>> pending = new(StringComparer.Ordinal);
    private readonly Lazy<LightingShader> shader;
    private readonly TextureCache cache;
    private readonly Log log;

    /// <param name="shader">The lighting shader, asked for when the first material is made.</param>
    public MaterialLibrary(Lazy<LightingShader> shader, Log log, TextureCache? cache = null)
    {
        this.shader = shader;
        this.log = log;
        this.cache = cache ?? new TextureCache(null);
    }

    /// <summary>Every material name a scene may use, and the painted kind it stands for.</summary>
    public static IReadOnlyDictionary<string, string> Aliases { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["sandstone"] = "sandstone",
        ["stone"] = "sandstone",
        ["limestone"] = "sandstone",
        ["darkstone"] = "darkstone",
        ["dark stone"] = "darkstone",
        ["granite"] = "darkstone",
        ["basalt"] = "darkstone",
        ["glyphs"] = "glyphs",
        ["hieroglyphs"] = "glyphs",
        ["carved"] = "glyphs",
        ["tiles"] = "tiles",
        ["floor"] = "tiles",
        ["plaster"] = "plaster",
        ["painted"] = "plaster",
        ["gold"] = "gold",
        ["bronze"] = "bronze",
        ["copper"] = "bronze",
        ["iron"] = "iron",
        ["metal"] = "iron",
        ["steel"] = "iron",
        ["wood"] = "wood",
        ["water"] = "water",
        ["cloth"] = "cloth",
        ["linen"] = "cloth",
        ["lapis"] = "lapis",
        ["fire"] = "fire",
        ["glow"] = "fire",
        ["emissive"] = "fire",
        ["default"] = "default",
    };

    public IReadOnlyList<SurfaceMaterial> All => all;

    /// <summary>The material for a scene's name; allocation only the first time a name is seen.</summary>
    public SurfaceMaterial Get(string name)
    {
        if (byName.TryGetValue(name, out var found))
        {
            return found;
        }

        if (!Aliases.TryGetValue(name, out var kind))
        {
            if (reported.Add(name))
            {
                log.Warning($"Unknown material '{name}': drawn as sandstone.");
            }

            kind = "sandstone";
        }

        if (!byKind.TryGetValue(kind, out found))
        {
            found = Create(kind);
            byKind[kind] = found;
        }

        byName[name] = found;
        return found;
    }

    /// <summary>Starts getting every kind's picture ready on worker threads; a kind already started is left alone.</summary>
    public void PrepareAll()
    {
        foreach (var kind in Aliases.Values)
        {
            Prepare(kind);
        }
    }

    // The driver's mipmaps of a recipe are kept too: making the first set is slow on a software driver
    // (a tenth of a second here, on the drawing thread), and reading its own back keeps the picture exact.
    private const string MipmapsSuffix = "; with the driver's mipmaps";

    private Task<(byte[] Pixels, int Levels)> Prepare(string kind)
    {
        if (!pending.TryGetValue(kind, out var task))
        {
            var store = cache;
            task = Task.Run(() =>
            {
                var size = TexturePainter.SizeOf(kind);
                var levels = TextureCache.FullChain(size);
                var chain = store.Load(kind, TexturePainter.Recipe(kind) + MipmapsSuffix, size, levels);
                return chain is not null ? (chain, levels) : (Pixels(store, kind), 1);
            });
            pending[kind] = task;
        }

        return task;
    }

    /// <summary>A kind's RGBA bytes (colour, height in alpha): the cached copy of its recipe, else painted now and cached.</summary>
    public static byte[] Pixels(TextureCache cache, string kind)
    {
        var recipe = TexturePainter.Recipe(kind);
        var size = TexturePainter.SizeOf(kind);
        var bytes = cache.Load(kind, recipe, size);
        if (bytes is null)
        {
            bytes = TexturePainter.Paint(kind).ColorAndHeightBytes();
            cache.Store(kind, recipe, size, bytes);
        }

        return bytes;
    }

    private SurfaceMaterial Create(string kind)
    {
        var (pixels, levels) = Prepare(kind).GetAwaiter().GetResult();
        pending.Remove(kind);
        cache.ReportTo(log);
        var (bump, specular, shininess, metallic) = kind switch
        {
            "sandstone" or "tiles" => (0.03f, 0.1f, 12f, 0f),
            "glyphs" => (0.035f, 0.1f, 12f, 0f),
            "darkstone" => (0.03f, 0.25f, 20f, 0f),
            "plaster" => (0.01f, 0.05f, 8f, 0f),
            "gold" => (0.006f, 1.5f, 24f, 1f),
            "bronze" => (0.006f, 0.9f, 32f, 0.8f),
            "iron" => (0.006f, 0.8f, 32f, 0.7f),
            "wood" => (0.012f, 0.1f, 16f, 0f),
            "water" => (0.01f, 1.2f, 64f, 0f),
            "cloth" => (0.006f, 0.04f, 6f, 0f),
            "lapis" => (0.005f, 0.6f, 40f, 0.1f),
            _ => (0.005f, 0.1f, 10f, 0f),
        };

        // Colour in RGB, relief height in alpha: one read per pixel gives both.
        var albedo = Upload(kind, pixels, TexturePainter.SizeOf(kind), levels);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = LightingShader.IsShiny(specular) ? shader.Value.ShinyShader : shader.Value.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var scroll = kind == "water" ? new Vector2(0.03f, 0.017f) : Vector2.Zero;
        var surface = new SurfaceMaterial(kind, all.Count, material, specular, shininess, metallic, bump, scroll, kind == "water");
        all.Add(surface);
        return surface;
    }

    private Texture2D Upload(string kind, byte[] rgba, int size, int levels)
    {
        Texture2D texture;
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        if (levels == 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
            if (cache.Folder is not null && ReadBack(texture, size) is { } chain)
            {
                var store = cache;
                var recipe = TexturePainter.Recipe(kind) + MipmapsSuffix;
                _ = Task.Run(() => store.Store(kind, recipe, size, chain));
            }
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        textures.Add(texture);
        return texture;
    }

    // Every level of a texture as the driver holds it, or null where the driver cannot say.
    private static byte[]? ReadBack(Texture2D texture, int size)
    {
        var levels = TextureCache.FullChain(size);
        if (texture.Mipmaps != levels)
        {
            return null;
        }

        var chain = new byte[TextureCache.ChainLength(size, levels)];
        try
        {
            Rlgl.EnableTexture(texture.Id);
            fixed (byte* start = chain)
            {
                var at = start;
                for (var level = 0; level < levels; level++)
                {
                    GetTexImage(TextureTarget2D, level, FormatRgba, TypeUnsignedByte, at);
                    at += TextureCache.ChainLength(size >> level, 1);
                }
            }

            return chain;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    private const int TextureTarget2D = 0x0DE1;
    private const int FormatRgba = 0x1908;
    private const int TypeUnsignedByte = 0x1401;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static extern void GetTexImage(int target, int level, int format, int type, byte* pixels);

    public void Dispose()
    {
        foreach (var texture in textures)
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (var m in all)
        {
            // The maps array belongs to the material; textures and the shader are unloaded elsewhere.
            Raylib.MemFree(m.Material.Maps);
        }

        textures.Clear();
        all.Clear();
        byName.Clear();
        byKind.Clear();
    }
}
