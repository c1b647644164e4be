namespace Pyramid.Engine.Core;

/// <summary>A pending delayed or repeated call: target, operation and when it falls due.</summary>
public readonly record struct ScheduledCall(Behaviour Owner, Operation Operation, double DueAt, float PeriodSeconds, long Sequence);
