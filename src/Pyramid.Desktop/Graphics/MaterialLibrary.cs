using System.Numerics;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The materials scenes name ("sandstone", "gold", ...), made on first use: textures painted by code,
/// uploaded with mipmaps, on the lighting shader. An unknown name is logged once and drawn as plain stone.
/// </summary>
public sealed unsafe class MaterialLibrary : IDisposable
{
    private readonly Dictionary<string, SurfaceMaterial> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, SurfaceMaterial> byKind = new(StringComparer.Ordinal);
    private readonly List<SurfaceMaterial> all = [];
    private readonly List<Texture2D> textures = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Shader shader;
    private readonly Log log;

    public MaterialLibrary(Shader shader, Log log)
    {
        this.shader = shader;
        this.log = log;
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

    private SurfaceMaterial Create(string kind)
    {
        var painter = TexturePainter.Paint(kind);
        var (normalStrength, specular, shininess, metallic) = kind switch
        {
            "sandstone" or "tiles" => (5f, 0.12f, 12f, 0f),
            "glyphs" => (6f, 0.12f, 12f, 0f),
            "darkstone" => (5f, 0.2f, 20f, 0f),
            "plaster" => (2f, 0.05f, 8f, 0f),
            "gold" => (1.5f, 1.5f, 24f, 1f),
            "bronze" => (1.5f, 0.9f, 32f, 0.8f),
            "iron" => (1.5f, 0.8f, 32f, 0.7f),
            "wood" => (3f, 0.12f, 16f, 0f),
            "water" => (3f, 1.2f, 64f, 0f),
            "cloth" => (2f, 0.04f, 6f, 0f),
            "lapis" => (1.5f, 0.6f, 40f, 0.1f),
            _ => (1f, 0.1f, 10f, 0f),
        };

        var albedo = Upload(painter.ColorBytes(), painter.Size);
        var normal = Upload(painter.NormalBytes(normalStrength), painter.Size);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = normal;
        var scroll = kind == "water" ? new Vector2(0.03f, 0.017f) : Vector2.Zero;
        var surface = new SurfaceMaterial(kind, all.Count, material, specular, shininess, metallic, scroll, kind == "water");
        all.Add(surface);
        return surface;
    }

    private Texture2D Upload(byte[] rgba, int size)
    {
        Texture2D texture;
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        textures.Add(texture);
        return texture;
    }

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
