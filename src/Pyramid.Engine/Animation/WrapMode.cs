namespace Pyramid.Engine.Animation;

/// <summary>What a directly played clip does at its end. Default follows the clip's own loop flag.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
