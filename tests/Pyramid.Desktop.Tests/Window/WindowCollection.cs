namespace Pyramid.Desktop.Tests.Window;

/// <summary>The tests that share the one window; they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "Window";
}
