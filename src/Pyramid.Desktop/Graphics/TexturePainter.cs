/*
 * Each kind of material is a short list of painting steps, chosen in one switch that serves two
 * uses. Paint runs the steps on arrays of colour and height, and ColorAndHeightBytes packs these
 * into a texture. Recipe runs the same steps on a painter that holds a text builder, where each
 * step writes down its name and arguments and returns before painting. So the picture and its
 * cache key come from the same calls, and a changed argument changes the key by itself. A change
 * inside a step's body leaves the key as it was, which is what PainterVersion is for.
 */
using System.Numerics;
using System.Text;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Paints the pictures of the materials on the CPU: a colour and a height per texel. The shader turns the
/// height into relief, so mortar joints, wood grain and carvings catch the torch light. Rows are painted
/// in parallel; every texel depends on its own coordinates only, so the picture is the same either way.
/// </summary>
public sealed class TexturePainter
{
    /// <summary>
    /// Part of every recipe: raise it whenever the painting code or the noise changes what a recipe paints,
    /// so cached textures from older builds are painted again.
    /// </summary>
    public const int PainterVersion = 1;

    /// <summary>
    /// Null while painting; when set, each step only appends to it.
    /// </summary>
    private readonly StringBuilder? recipe;

    public TexturePainter(int size)
    {
        Size = size;
        Color = new Vector3[size * size];
        Height = new float[size * size];
    }

    // Records the steps and their arguments without painting.
    private TexturePainter(int size, StringBuilder recipe)
    {
        // The arrays stay empty, so a step that painted without asking Recording first would fail
        // at its first write.
        Size = size;
        Color = [];
        Height = [];
        this.recipe = recipe;
    }

    public int Size { get; }

    public Vector3[] Color { get; }

    /// <summary>
    /// Row by row like Color, at (y * Size) + x. Steps may leave values outside 0 to 1 here; they
    /// are clamped only when packed into bytes.
    /// </summary>
    public float[] Height { get; }

    /// <summary>The side of a kind's square texture in texels.</summary>
    public static int SizeOf(string kind) => kind is "sandstone" or "darkstone" or "glyphs" or "tiles" ? 512 : 256;

    public static TexturePainter Paint(string kind)
    {
        var painter = new TexturePainter(SizeOf(kind));
        Apply(kind, painter);
        return painter;
    }

    /// <summary>What a kind's texture is made of, as text: the key its cached copy is kept under.</summary>
    public static string Recipe(string kind)
    {
        // Formatted with the invariant culture, so a decimal comma in the system's settings can't
        // change the key. For water the whole text is "painter 1; water 256; water 79".
        var text = new StringBuilder(FormattableString.Invariant($"painter {PainterVersion}; {kind} {SizeOf(kind)}"));
        Apply(kind, new TexturePainter(SizeOf(kind), text));
        return text.ToString();
    }

    /// <summary>
    /// Every step calls this first, with all its arguments, and returns when it gives true. An
    /// argument left out of the text would let two different pictures share one key. Taking a
    /// FormattableString delays the formatting, so the numbers are written in the invariant culture
    /// and nothing is formatted while painting.
    /// </summary>
    private bool Recording(FormattableString step)
    {
        if (recipe is null)
        {
            return false;
        }

        recipe.Append("; ").Append(FormattableString.Invariant(step));
        return true;
    }

    private static void Apply(string kind, TexturePainter painter)
    {
        // A kind not listed here gets grey plaster at 256 texels rather than an error; its name
        // still stands in the recipe, so it has a key of its own.
        switch (kind)
        {
            case "sandstone":
                painter.Masonry(new Vector3(0.78f, 0.63f, 0.42f), rows: 4, columns: 2, seed: 11);
                break;
            case "darkstone":
                painter.Masonry(new Vector3(0.36f, 0.33f, 0.3f), rows: 3, columns: 2, seed: 23);
                break;
            case "glyphs":
                painter.Masonry(new Vector3(0.76f, 0.62f, 0.42f), rows: 2, columns: 1, seed: 37);
                // Must follow the masonry: it darkens the colours already there, and Masonry sets
                // every texel, so the other order would wipe out the carvings.
                painter.Glyphs(seed: 41);
                break;
            case "tiles":
                painter.Masonry(new Vector3(0.7f, 0.58f, 0.4f), rows: 2, columns: 2, seed: 53, stagger: false);
                break;
            case "plaster":
                painter.Plaster(new Vector3(0.86f, 0.8f, 0.68f), seed: 59);
                break;
            case "gold":
                painter.Metal(new Vector3(1f, 0.78f, 0.32f), new Vector3(0.7f, 0.48f, 0.14f), patina: 0f, seed: 61);
                break;
            case "bronze":
                painter.Metal(new Vector3(0.72f, 0.48f, 0.26f), new Vector3(0.45f, 0.28f, 0.14f), patina: 0.35f, seed: 67);
                break;
            case "iron":
                painter.Metal(new Vector3(0.55f, 0.55f, 0.57f), new Vector3(0.3f, 0.29f, 0.3f), patina: 0f, seed: 71);
                break;
            case "wood":
                painter.Wood(new Vector3(0.52f, 0.34f, 0.18f), seed: 73);
                break;
            case "water":
                painter.Water(seed: 79);
                break;
            case "cloth":
                painter.Cloth(new Vector3(0.88f, 0.84f, 0.74f), seed: 83);
                break;
            case "lapis":
                painter.Lapis(seed: 89);
                break;
            case "fire":
                painter.Plaster(new Vector3(1f, 0.75f, 0.4f), seed: 97);
                break;
            default:
                painter.Plaster(new Vector3(0.8f, 0.8f, 0.8f), seed: 101);
                break;
        }
    }

    /// <summary>
    /// Clamping the colour here lets the steps overshoot freely and keeps the later conversion to
    /// bytes in range.
    /// </summary>
    private void Set(int x, int y, Vector3 color, float height)
    {
        Color[(y * Size) + x] = Vector3.Clamp(color, Vector3.Zero, Vector3.One);
        Height[(y * Size) + x] = height;
    }

    /// <summary>Courses of blocks with recessed mortar, each block its own shade, worn at the edges.</summary>
    private void Masonry(Vector3 baseColor, int rows, int columns, int seed, bool stagger = true)
    {
        if (Recording($"masonry {baseColor} {rows} {columns} {seed} {stagger}"))
        {
            return;
        }

        var mortarColor = baseColor * 0.55f;
        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                var row = (int)(v * rows);
                // Odd rows move by half a block, and the wrap at 1 joins the block cut by the
                // picture's edge. In sandstone's row 1 the shift is 0.25: u = 0.875 gives cu =
                // 0.25 and u = 0.125 gives cu = 0.75, both in column 0.
                var shift = stagger && (row & 1) == 1 ? 0.5f / columns : 0f;
                var cu = ((u + shift) % 1f) * columns;
                var cv = v * rows;
                var column = (int)cu % columns;
                var fu = cu - MathF.Floor(cu);
                var fv = cv - MathF.Floor(cv);

                // Distance to the joint in block units, roughened so the edges look chipped.
                var wobble = (Noise.Fractal(u, v, 16, 3, seed + 5) - 0.5f) * 0.05f;
                var edge = MathF.Min(MathF.Min(fu, 1f - fu) * (1f / rows) * columns, MathF.Min(fv, 1f - fv)) + wobble;
                var joint = 0.035f;
                var grain = Noise.Fractal(u, v, 8, 5, seed);
                var speck = Noise.Value(u, v, 128, seed + 9);
                // One value for the whole block, since it depends only on row and column; a block
                // that wraps round the edge keeps its shade on both sides.
                var block = Noise.Hash(column + (row * 17), row, seed);
                var strata = 0.5f + (0.5f * MathF.Sin((v * rows * 9f) + (grain * 6f)));
                var shade = 0.82f + (block * 0.28f) + ((grain - 0.5f) * 0.35f) + ((strata - 0.5f) * 0.06f);
                var stone = baseColor * shade;
                stone += new Vector3(0.04f, 0.02f, -0.01f) * (block - 0.5f);
                stone *= 0.94f + (speck * 0.1f);
                if (edge < joint)
                {
                    // Runs from 0 deep in the joint to 1 at its rim. An edge of 0.0175 gives t =
                    // 0.5: 15% stone in the colour and a height of 0.3. Where the wobble takes
                    // edge below zero, t is negative: squaring keeps the blend positive, while the
                    // height sinks below 0.1.
                    var t = edge / joint;
                    Set(x, y, Vector3.Lerp(mortarColor * (0.8f + (grain * 0.3f)), stone, t * t * 0.6f), 0.1f + (t * 0.4f));
                }
                else
                {
                    // A bevel toward the joint, and pitting inside the block.
                    var bevel = MathF.Min(1f, (edge - joint) / 0.05f);
                    // The bevel is complete at an edge of 0.085, taking the base height from 0.55
                    // to 0.9. Starting above the joint's highest 0.5 leaves a small step at the
                    // rim.
                    Set(x, y, stone, 0.55f + (bevel * 0.35f) + ((grain - 0.5f) * 0.25f) - (speck * 0.04f));
                }
            }
        });
    }

    /// <summary>Carved marks in columns: rings, bars, eyes and reeds, sunk into the stone.</summary>
    private void Glyphs(int seed)
    {
        if (Recording($"glyphs {seed}"))
        {
            return;
        }

        const int columns = 4;
        const int rows = 5;
        for (var gy = 0; gy < rows; gy++)
        {
            for (var gx = 0; gx < columns; gx++)
            {
                var kind = (int)(Noise.Hash(gx, gy, seed) * 5f);
                var cx = (gx + 0.5f) / columns;
                var cy = (gy + 0.5f) / rows;
                // Cells are carved one after another, each pass crossing the whole picture and
                // skipping texels outside its cell. The marks stay within 0.35 of the centre, so
                // no texel is darkened twice.
                Parallel.For(0, Size, y =>
                {
                    for (var x = 0; x < Size; x++)
                    {
                        // Offsets from the cell's centre in cell units, -0.5 to 0.5 inside it. In
                        // the first column cx is 0.125, so x = 96 of 512 gives dx = 0.25, right on
                        // the ring when dy is 0. Cells are wider than high, so the rings come out
                        // slightly flattened.
                        var dx = (((float)x / Size) - cx) * columns;
                        var dy = (((float)y / Size) - cy) * rows;
                        if (MathF.Abs(dx) > 0.5f || MathF.Abs(dy) > 0.5f)
                        {
                            continue;
                        }

                        var r = MathF.Sqrt((dx * dx) + (dy * dy));
                        var carve = kind switch
                        {
                            0 => MathF.Abs(r - 0.25f) < 0.045f,
                            1 => MathF.Abs(dy) < 0.05f && MathF.Abs(dx) < 0.32f,
                            2 => (MathF.Abs(MathF.Sqrt((dx * dx) + (4f * dy * dy)) - 0.22f) < 0.04f) || r < 0.06f,
                            3 => MathF.Abs(dx - (0.1f * MathF.Sin(dy * 9f))) < 0.04f && MathF.Abs(dy) < 0.35f,
                            _ => MathF.Abs(dx + dy) < 0.05f && r < 0.32f,
                        };
                        if (carve)
                        {
                            var i = (y * Size) + x;
                            // Scaling down can't leave the 0 to 1 range, so Set isn't needed. The
                            // height is replaced, not lowered, which gives the carving a flat
                            // floor.
                            Color[i] *= 0.62f;
                            Height[i] = 0.2f;
                        }
                    }
                });
            }
        }
    }

    private void Plaster(Vector3 baseColor, int seed)
    {
        if (Recording($"plaster {baseColor} {seed}"))
        {
            return;
        }

        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                var n = Noise.Fractal(u, v, 4, 5, seed);
                // The same noise drives shade and height, so the lighter spots are also the raised
                // ones.
                Set(x, y, baseColor * (0.85f + (n * 0.25f)), n * 0.5f);
            }
        });
    }

    private void Metal(Vector3 bright, Vector3 dark, float patina, int seed)
    {
        if (Recording($"metal {bright} {dark} {patina} {seed}"))
        {
            return;
        }

        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                // Shrinking u makes the noise change ten times more slowly along it, which draws
                // it out into brushed streaks.
                var brushed = Noise.Fractal(u * 0.1f, v, 32, 3, seed);
                var cloud = Noise.Fractal(u, v, 4, 4, seed + 3);
                var c = Vector3.Lerp(dark, bright, 0.55f + (cloud * 0.35f) + ((brushed - 0.5f) * 0.2f));
                if (patina > 0f)
                {
                    var spot = Noise.Fractal(u, v, 6, 4, seed + 7);
                    // A larger patina lowers the threshold and so covers more. At bronze's 0.35
                    // the spots begin at 0.65 and are full at 0.9; a spot of 0.775 gives 0.5, a
                    // 35% blend toward green.
                    var amount = Math.Clamp((spot - (1f - patina)) * 4f, 0f, 1f);
                    c = Vector3.Lerp(c, new Vector3(0.25f, 0.45f, 0.36f), amount * 0.7f);
                }

                Set(x, y, c, (brushed * 0.2f) + (cloud * 0.2f));
            }
        });
    }

    /// <summary>Planks along u with grain lines bent by noise.</summary>
    private void Wood(Vector3 baseColor, int seed)
    {
        if (Recording($"wood {baseColor} {seed}"))
        {
            return;
        }

        const int planks = 4;
        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                var plank = (int)(v * planks);
                var fv = (v * planks) - plank;
                // Adding the plank's number to the seed gives each plank its own grain, so lines
                // break at the gaps. The warp counts in whole rings, because the sum below is
                // multiplied by a full turn.
                var warp = Noise.Fractal(u, v, 4, 4, seed + plank) * 3f;
                var rings = 0.5f + (0.5f * MathF.Sin(((fv * 7f) + warp) * MathF.Tau));
                var fine = Noise.Value(u * 0.25f, v, 96, seed + 2);
                var tone = Noise.Hash(plank, 0, seed);
                var c = baseColor * (0.75f + (rings * 0.25f) + (fine * 0.1f) + (tone * 0.2f));
                // At 256 texels a plank is 64 rows high, and this picks its rows 0, 1 and 63: a
                // dark groove three texels wide between neighbours.
                var gap = MathF.Min(fv, 1f - fv) < 0.03f;
                Set(x, y, gap ? c * 0.35f : c, gap ? 0.05f : 0.5f + (rings * 0.15f));
            }
        });
    }

    private void Water(int seed)
    {
        if (Recording($"water {seed}"))
        {
            return;
        }

        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                var a = Noise.Fractal(u, v, 4, 4, seed);
                var b = Noise.Fractal(u + 0.37f, v + 0.11f, 8, 3, seed + 1);
                // Near zero where the two noise fields cross, which happens along thin curves;
                // those become the bright lines. They fade out at a difference of 1/6, and 0.1
                // gives a 24% blend. The height follows the first field alone.
                var ripple = MathF.Abs(a - b);
                var c = Vector3.Lerp(new Vector3(0.08f, 0.24f, 0.3f), new Vector3(0.25f, 0.5f, 0.55f), Math.Clamp(1f - (ripple * 6f), 0f, 1f) * 0.6f);
                Set(x, y, c, a * 0.6f);
            }
        });
    }

    private void Cloth(Vector3 baseColor, int seed)
    {
        if (Recording($"cloth {baseColor} {seed}"))
        {
            return;
        }

        const int threads = 48;
        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                var tu = (u * threads) % 1f;
                var tv = (v * threads) % 1f;
                // A checkerboard of crossings: on even squares the thread is rounded across u, on
                // odd ones across v, which reads as a weave. The even thread count keeps the
                // alternation going where the texture repeats.
                var over = (((int)(u * threads) + (int)(v * threads)) & 1) == 0;
                var thread = over ? MathF.Sin(tu * MathF.PI) : MathF.Sin(tv * MathF.PI);
                var n = Noise.Fractal(u, v, 8, 3, seed);
                Set(x, y, baseColor * (0.75f + (thread * 0.2f) + (n * 0.1f)), thread * 0.5f);
            }
        });
    }

    private void Lapis(int seed)
    {
        if (Recording($"lapis {seed}"))
        {
            return;
        }

        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (float)x / Size;
                var v = (float)y / Size;
                var n = Noise.Fractal(u, v, 4, 5, seed);
                // Distance from the noise's middle value, so the pale veins follow its 0.5 contour
                // and are gone at 1/12 from it.
                var vein = MathF.Abs(Noise.Fractal(u, v, 3, 4, seed + 4) - 0.5f);
                var c = Vector3.Lerp(new Vector3(0.07f, 0.12f, 0.42f), new Vector3(0.16f, 0.28f, 0.7f), n);
                c = Vector3.Lerp(new Vector3(0.75f, 0.78f, 0.82f), c, Math.Clamp(vein * 12f, 0f, 1f));
                // Hashed by texel and not by u and v, so each fleck is a single texel. Veins and
                // flecks change the colour only; the height stays that of the base noise.
                if (Noise.Hash(x, y, seed + 8) > 0.995f)
                {
                    c = new Vector3(1f, 0.85f, 0.4f);
                }

                Set(x, y, c, n * 0.4f);
            }
        });
    }

    /// <summary>The colour in RGB and the height in alpha, as RGBA bytes.</summary>
    public byte[] ColorAndHeightBytes()
    {
        // The same length that TextureCache.ChainLength gives for one level: 262,144 bytes at 256
        // texels.
        var bytes = new byte[Size * Size * 4];
        for (var i = 0; i < Color.Length; i++)
        {
            // The cast cuts off the fraction: 0.5 becomes 127, and only a full 1 gives 255.
            bytes[(i * 4) + 0] = (byte)(Color[i].X * 255f);
            bytes[(i * 4) + 1] = (byte)(Color[i].Y * 255f);
            bytes[(i * 4) + 2] = (byte)(Color[i].Z * 255f);
            // Clamped here because Set stores heights as they come, and casting a float outside
            // the byte range has no defined result.
            bytes[(i * 4) + 3] = (byte)(Math.Clamp(Height[i], 0f, 1f) * 255f);
        }

        return bytes;
    }
}
