namespace Pyramid.Engine.Rendering;

/// <summary>Reflection probes a renderer samples; this engine has none.</summary>
public enum ReflectionProbeUsage
{
    Off,
    BlendProbes,
    BlendProbesAndSkybox,
    Simple,
}
