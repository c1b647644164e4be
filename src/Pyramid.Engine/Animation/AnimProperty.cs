namespace Pyramid.Engine.Animation;

/// <summary>What a track of a clip moves.</summary>
public enum AnimProperty
{
    Position,

    /// <summary>Local euler angles, degrees.</summary>
    Rotation,
    Scale,

    /// <summary>The active flag: a key value above 0.5 is active.</summary>
    Active,
}
