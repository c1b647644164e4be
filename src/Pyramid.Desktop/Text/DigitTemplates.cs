namespace Pyramid.Desktop.Text;

/// <summary>
/// The labels seen whose digits changed: the first sighting of a label with digits is remembered, and
/// one in a later frame with other digits makes its <see cref="DigitTemplate"/>. Labels alike drawn in
/// the same frame (a row of "Level 1", "Level 2") are a list, not a counter, and keep to the slow way.
/// Looking a label up allocates nothing, so a countdown's new second is measured and drawn without garbage.
/// </summary>
public sealed class DigitTemplates
{
    private const int MostPatterns = 256;

    private readonly TextShaper shaper;
    private readonly Dictionary<PatternKey, Entry> entries = new(new DigitsAlike());

    public DigitTemplates(TextShaper shaper)
    {
        this.shaper = shaper;
    }

    public int Count => entries.Count;

    /// <summary>The frame being drawn; the texture cache advances it.</summary>
    public long Clock { get; set; }

    /// <summary>The template that draws <paramref name="text"/>, once its digits have been seen to change.</summary>
    public DigitTemplate? Find(string text, TextWeight weight) =>
        entries.TryGetValue(new PatternKey(text, weight), out var entry) && entry.Template is { } template && template.Fits(text) ? template : null;

    /// <summary>Notes a label shaped the slow way; the second one differing in digits alone makes a template.</summary>
    public void Learn(string text, TextWeight weight)
    {
        if (text.Length == 0 || !text.Any(DigitTemplate.IsDigit) || text.Contains('\n', StringComparison.Ordinal))
        {
            return;
        }

        var key = new PatternKey(text, weight);
        if (!entries.TryGetValue(key, out var entry))
        {
            if (entries.Count >= MostPatterns)
            {
                entries.Clear();
            }

            entries[key] = new Entry(text, Clock);
            return;
        }

        if (entry.Template is not null || entry.Rejected)
        {
            return;
        }

        if (string.Equals(entry.LastText, text, StringComparison.Ordinal))
        {
            entry.LastFrame = Clock;
        }
        else if (entry.LastFrame < Clock)
        {
            entry.Template = DigitTemplate.TryBuild(shaper, text, weight);
            entry.Rejected = entry.Template is null;
        }
        else
        {
            entry.Rejected = true;
        }
    }

    private readonly record struct PatternKey(string Text, TextWeight Weight);

    private sealed class Entry(string text, long frame)
    {
        public string LastText { get; } = text;

        public long LastFrame { get; set; } = frame;

        public DigitTemplate? Template { get; set; }

        public bool Rejected { get; set; }
    }

    // Two labels are alike when they differ in ASCII digits alone.
    private sealed class DigitsAlike : IEqualityComparer<PatternKey>
    {
        public bool Equals(PatternKey x, PatternKey y)
        {
            if (x.Weight != y.Weight || x.Text.Length != y.Text.Length)
            {
                return false;
            }

            for (var i = 0; i < x.Text.Length; i++)
            {
                var a = x.Text[i];
                var b = y.Text[i];
                if (a != b && !(DigitTemplate.IsDigit(a) && DigitTemplate.IsDigit(b)))
                {
                    return false;
                }
            }

            return true;
        }

        public int GetHashCode(PatternKey key)
        {
            var hash = new HashCode();
            hash.Add(key.Weight);
            foreach (var c in key.Text)
            {
                hash.Add(DigitTemplate.IsDigit(c) ? '0' : c);
            }

            return hash.ToHashCode();
        }
    }
}
