using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Painted textures kept on disk, one file per recipe, so a start reads them instead of painting them
/// again. A file carries its size and a checksum: anything short, foreign or damaged is repainted and
/// written anew, never trusted. Writes go to a side file and are renamed into place, so a crash leaves
/// either the old file or the new one. Safe to use from the painting threads; what went wrong waits in
/// <see cref="ReportTo"/> for the main thread's log.
/// </summary>
public sealed class TextureCache
{
    private const uint Magic = 0x58545950; // "PYTX"
    private const int HeaderBytes = 4 + 4 + 32;

    private readonly ConcurrentQueue<string> warnings = new();
    private volatile bool writeFailed;

    public TextureCache(string? folder)
    {
        Folder = folder;
    }

    /// <summary>Null when the cache is off (every texture is painted).</summary>
    public string? Folder { get; }

    /// <summary>The file a recipe is kept in: its kind for people, a digest of the whole recipe for the key.</summary>
    public string? PathFor(string kind, string recipe)
    {
        if (Folder is null)
        {
            return null;
        }

        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(recipe)).AsSpan(0, 12));
        return Path.Combine(Folder, $"{kind}-{digest}.tex");
    }

    /// <summary>The bytes of a square RGBA texture and its <paramref name="levels"/> mipmap levels (1: the picture alone), in one run.</summary>
    public static int ChainLength(int size, int levels)
    {
        var length = 0;
        for (var i = 0; i < levels && size >= 1; i++, size /= 2)
        {
            length += size * size * 4;
        }

        return length;
    }

    /// <summary>The levels from the largest down to 1x1 of a square texture of that size.</summary>
    public static int FullChain(int size) => (int)Math.Log2(size) + 1;

    /// <summary>The RGBA bytes of a square texture of that size (and its mipmap levels when asked), or null when there is no sound file for the recipe.</summary>
    public byte[]? Load(string kind, string recipe, int size, int levels = 1)
    {
        var path = PathFor(kind, recipe);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            // The header is read apart and the pixels straight into the array handed back: one large
            // allocation a texture, not a copy of the file and then of its pixels.
            using var file = File.OpenHandle(path);
            var length = ChainLength(size, levels);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.GetLength(file) != HeaderBytes + length
                || RandomAccess.Read(file, header, 0) != HeaderBytes
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != size)
            {
                warnings.Enqueue($"Texture cache file {path} does not match its recipe: painted again.");
                return null;
            }

            var pixels = GC.AllocateUninitializedArray<byte>(length);
            var read = 0;
            while (read < length)
            {
                var got = RandomAccess.Read(file, pixels.AsSpan(read), HeaderBytes + read);
                if (got == 0)
                {
                    warnings.Enqueue($"Texture cache file {path} does not match its recipe: painted again.");
                    return null;
                }

                read += got;
            }

            if (!SHA256.HashData(pixels).AsSpan().SequenceEqual(header.Slice(8, 32)))
            {
                warnings.Enqueue($"Texture cache file {path} is damaged: painted again.");
                return null;
            }

            return pixels;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warnings.Enqueue($"Texture cache file {path} could not be read ({ex.Message}): painted again.");
            return null;
        }
    }

    /// <summary>Writes what went wrong since the last call to the log (on the thread that owns it).</summary>
    public void ReportTo(Pyramid.Engine.Diagnostics.Log log)
    {
        while (warnings.TryDequeue(out var text))
        {
            log.Warning(text);
        }
    }

    /// <summary>Keeps the bytes for the next start; a cache that cannot be written is logged once and left alone.</summary>
    public void Store(string kind, string recipe, int size, byte[] rgba)
    {
        var path = PathFor(kind, recipe);
        if (path is null || writeFailed)
        {
            return;
        }

        var side = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            var header = new byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), size);
            SHA256.HashData(rgba, header.AsSpan(8, 32));
            using (var stream = new FileStream(side, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(rgba);
            }

            File.Move(side, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            warnings.Enqueue($"Texture cache {Folder} could not be written ({ex.Message}): textures are painted at every start.");
            try
            {
                File.Delete(side);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
