/*
 * Checks the texture cache on disk by letting MaterialLibrary.Pixels paint and store a kind, then
 * reading the same folder through Load, Store and PathFor. The rule under test is that Load gives
 * back the exact stored bytes or null. Damage is done by editing the stored file directly, and
 * trouble is observed by passing a Log to ReportTo. xUnit builds the class anew for each test, so
 * every test has its own folder, which Dispose removes.
 */
using Pyramid.Desktop.Graphics;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Tests.Graphics;

/// <summary>The painted-texture cache: what comes back is exactly what was painted, or nothing.</summary>
public sealed class TextureCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-texcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Exists is false for a missing path and for a plain file, where Delete would
        // throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_cached_texture_is_the_painted_one_byte_for_byte()
    {
        var cache = new TextureCache(folder);
        var painted = MaterialLibrary.Pixels(cache, "wood");
        Assert.Single(Directory.GetFiles(folder, "wood-*.tex"));

        var loaded = cache.Load("wood", TexturePainter.Recipe("wood"), TexturePainter.SizeOf("wood"));

        Assert.NotNull(loaded);
        Assert.Equal(painted, loaded);
        Assert.Equal(TexturePainter.Paint("wood").ColorAndHeightBytes(), loaded);
    }

    [Fact]
    public void A_mipmap_chain_is_kept_whole_and_only_as_a_whole_chain()
    {
        // Halving 512 down to 1 gives 512, 256 and so on to 1: ten levels, the last one included.
        Assert.Equal(10, TextureCache.FullChain(512));
        Assert.Equal((4 * 4 * 4) + (2 * 2 * 4) + 4, TextureCache.ChainLength(4, TextureCache.FullChain(4)));
        var cache = new TextureCache(folder);
        // Levels of 8, 4, 2 and 1 pixels at four bytes each: 256 + 64 + 16 + 4 = 340 bytes.
        var chain = new byte[TextureCache.ChainLength(8, 4)];
        new Random(7).NextBytes(chain);
        cache.Store("gold", "chain", 8, chain);

        Assert.Equal(chain, cache.Load("gold", "chain", 8, levels: 4));
        // A request that does not name all four levels gets null, not the leading part of the
        // stored chain.
        Assert.Null(cache.Load("gold", "chain", 8));
        Assert.Null(cache.Load("gold", "chain", 8, levels: 3));
    }

    [Fact]
    public void Every_kind_has_its_own_recipe_keyed_by_its_arguments()
    {
        var kinds = MaterialLibrary.Aliases.Values.Distinct().ToArray();
        var recipes = kinds.Select(TexturePainter.Recipe).ToArray();

        Assert.Equal(kinds.Length, recipes.Distinct().Count());
        Assert.Contains("masonry <0.78, 0.63, 0.42> 4 2 11 True", TexturePainter.Recipe("sandstone"), StringComparison.Ordinal);
        Assert.Contains($"painter {TexturePainter.PainterVersion};", recipes[0], StringComparison.Ordinal);
        var cache = new TextureCache(folder);
        // The recipe is part of the path, so a new painter version looks for another file and
        // never meets the old one.
        Assert.NotEqual(cache.PathFor("wood", "painter 1; wood"), cache.PathFor("wood", "painter 2; wood"));
    }

    [Theory]
    [InlineData("flip a pixel")]
    [InlineData("cut short")]
    [InlineData("wrong size")]
    [InlineData("foreign")]
    public void A_damaged_file_is_repainted_and_replaced(string damage)
    {
        var cache = new TextureCache(folder);
        var painted = MaterialLibrary.Pixels(cache, "cloth");
        var path = cache.PathFor("cloth", TexturePainter.Recipe("cloth"))!;
        var file = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flip a pixel":
                // One bit changes and the length does not, so only a check of the content can
                // notice it.
                file[^100] ^= 0x40;
                break;
            case "cut short":
                Array.Resize(ref file, file.Length - 4096);
                break;
            case "wrong size":
                file[4] = 0x80;
                break;
            default:
                file[0] = (byte)'X';
                break;
        }

        File.WriteAllBytes(path, file);

        // Load must be asked before Pixels, because Pixels puts a good file back in place.
        Assert.Null(cache.Load("cloth", TexturePainter.Recipe("cloth"), TexturePainter.SizeOf("cloth")));
        var log = new Log();
        cache.ReportTo(log);
        Assert.Contains("cloth", log.Last(1)[0], StringComparison.Ordinal);

        Assert.Equal(painted, MaterialLibrary.Pixels(cache, "cloth"));
        Assert.Equal(painted, cache.Load("cloth", TexturePainter.Recipe("cloth"), TexturePainter.SizeOf("cloth")));
    }

    [Fact]
    public void An_unwritable_cache_still_paints_and_says_so_once()
    {
        // A plain file at this path makes it impossible to create a folder below it, whatever
        // rights the user has.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var cache = new TextureCache(Path.Combine(folder, "textures"));

            Assert.Equal(TexturePainter.Paint("iron").ColorAndHeightBytes(), MaterialLibrary.Pixels(cache, "iron"));
            // A second kind makes a second store fail, so the single log line below shows that the
            // failure is reported once.
            _ = MaterialLibrary.Pixels(cache, "gold");
            var log = new Log();
            cache.ReportTo(log);
            Assert.Equal(1, log.Count);
        }
        finally
        {
            // Dispose removes directories only, so this file has to go here.
            File.Delete(folder);
        }
    }
}
