using System.Collections;

namespace Pyramid.Services.Serialization;

/// <summary>
/// The keys of the object being read, in stored order. After each key the reader stands at its value,
/// which must be read or skipped before the next key (a value left unread is skipped). Dispose closes
/// the enumeration; the reader refuses a second one while it is open.
/// </summary>
public sealed class PropertyNameEnumerator : IEnumerator<string>
{
    private readonly PropertyReader reader;
    private string? current;

    internal PropertyNameEnumerator(PropertyReader reader)
    {
        this.reader = reader;
    }

    public string Current => current ?? throw new InvalidOperationException("The enumeration stands at no key.");

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        current = reader.NextKey();
        return current is not null;
    }

    public void Reset() => throw new NotSupportedException("Saved data is read once, forward.");

    public void Dispose()
    {
        current = null;
        reader.CloseEnumeration();
    }
}
