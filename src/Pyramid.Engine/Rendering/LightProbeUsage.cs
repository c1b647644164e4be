namespace Pyramid.Engine.Rendering;

/// <summary>Light probes a renderer samples; this engine lights by point lights only.</summary>
public enum LightProbeUsage
{
    Off,
    BlendProbes,
    UseProxyVolume,
    CustomProvided,
}
