using Pyramid.Engine.Core;

namespace Pyramid.Game.Tests.Props;

/// <summary>Notes, at its own start, whether the watched object is active.</summary>
public sealed class StartProbe : Behaviour
{
    public GameObject? watch;

    public bool sawActive;

    protected override void Start() => sawActive = watch!.ActiveInHierarchy;
}
