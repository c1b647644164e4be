using Pyramid.Engine.Core;

namespace Pyramid.Kit.Tests.Fixtures;

/// <summary>Records the operations scene bindings call on it.</summary>
public sealed class CallRecorder : Behaviour
{
    public List<string> Calls { get; } = [];

    public void Record(string name) => Calls.Add(name);
}
