/*
 * Converts scene nodes to booleans, floats, vectors and colours, reporting failure by returning
 * false rather than throwing. TryVector and TryColor build on TryFloat, which fixes the number
 * format and rejects non-finite results. NumberProblem is a separate diagnosis: it rereads the
 * same text to tell an out-of-range number from text that is no number.
 */
using System.Globalization;
using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

// Reading plain values (booleans, numbers, vectors, colours) from scene nodes.
public sealed partial class SceneBuilder
{
    private static bool TryBool(ValueNode node, out bool value)
    {
        value = false;
        return node is AtomNode { Quoted: false } a && bool.TryParse(a.Text, out value);
    }

    /// <summary>
    /// Invariant culture keeps "1.5" the same on every machine. On false, value may still hold a
    /// parsed number or infinity, so callers must test the result first.
    /// </summary>
    private static bool TryFloat(AtomNode a, out float value) =>
        float.TryParse(a.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !a.Quoted && float.IsFinite(value);

    // NaN, Infinity and numbers beyond a float's range parse, and would put an object nowhere.
    private static bool IsUsable(double d) => double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;

    private static string NotUsable(string text, string what) =>
        $"'{text}' is not {what} the game can use (not finite, or out of range)";

    /// <summary>Why a value that reads as numbers cannot be used, or null when that is not what is wrong with it.</summary>
    private static string? NumberProblem(ValueNode node)
    {
        // Any other kind of node gives an empty list, and so null.
        IReadOnlyList<AtomNode> atoms = node switch
        {
            TupleNode t => t.Items,
            AtomNode a => [a],
            _ => [],
        };
        foreach (var atom in atoms)
        {
            // Parsed as double so that overflow stays visible: "1e39" is finite here but exceeds
            // float.MaxValue, so it is reported. The first offending atom ends the search.
            if (!atom.Quoted && double.TryParse(atom.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !IsUsable(d))
            {
                return NotUsable(atom.Text, "a number");
            }
        }

        return null;
    }

    private static bool TryVector(ValueNode node, out Vector3 value)
    {
        value = default;
        if (node is TupleNode { Items.Count: 3 } t && TryFloat(t.Items[0], out var x) && TryFloat(t.Items[1], out var y) && TryFloat(t.Items[2], out var z))
        {
            value = new Vector3(x, y, z);
            return true;
        }

        return false;
    }

    private static bool TryColor(ValueNode node, out Color value)
    {
        value = default;
        // The length counts the '#', so this accepts six or eight hex digits; other lengths fall
        // through and fail.
        if (node is AtomNode a && a.Text.StartsWith('#') && a.Text.Length is 7 or 9 &&
            uint.TryParse(a.Text[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            if (a.Text.Length == 7)
            {
                // Six digits carry no alpha, so full alpha is appended: "#FF8000" becomes
                // 0xFF8000FF, giving red 1, green about 0.5, blue 0, alpha 1.
                hex = (hex << 8) | 0xFF;
            }

            value = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            return true;
        }

        if (node is TupleNode { Items.Count: 3 or 4 } t)
        {
            var c = new float[4];
            // Stays in force when the tuple has only three items.
            c[3] = 1f;
            for (var i = 0; i < t.Items.Count; i++)
            {
                // Tuple parts are used as written, neither divided by 255 nor clamped, unlike the
                // hex form.
                if (!TryFloat(t.Items[i], out c[i]))
                {
                    return false;
                }
            }

            value = new Color(c[0], c[1], c[2], c[3]);
            return true;
        }

        return false;
    }
}
