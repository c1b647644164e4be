namespace Pyramid.Engine.Persistence;

/// <summary>One stored entry: a flag (<see cref="Map"/> null) or a flag map.</summary>
public sealed record ProgressEntry(string Key, bool Flag, IReadOnlyDictionary<string, bool>? Map);
