namespace Pyramid.Desktop.Packaging;

/// <summary>
/// A Windows icon file whose images are PNGs (what Windows reads since Vista): a six-byte header, a
/// sixteen-byte entry per image, then the images.
/// </summary>
public static class IcoFile
{
    public static byte[] Build(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        if (images.Count is 0 or > ushort.MaxValue)
        {
            throw new ArgumentException("An icon file holds 1 to 65535 images.", nameof(images));
        }

        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Count);
        var offset = 6 + (16 * images.Count);
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"An icon image is 1 to 256 pixels wide, not {size}.", nameof(images));
            }

            // A width or height of 256 is written as 0.
            writer.Write((byte)(size & 0xff));
            writer.Write((byte)(size & 0xff));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            writer.Write(png);
        }

        writer.Flush();
        return stream.ToArray();
    }
}
