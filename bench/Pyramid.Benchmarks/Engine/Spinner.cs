using Pyramid.Engine.Core;

namespace Pyramid.Benchmarks.Engine;

/// <summary>A behaviour with a little work per frame, like a torch flame or a turning prop.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 30f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        e.Y += speed * Time.DeltaTime;
        Transform.LocalEulerAngles = e;
    }
}
