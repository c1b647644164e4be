namespace Pyramid.Desktop.Walkthrough;

/// <summary>What a re-entry check looks at.</summary>
public enum CheckKind
{
    /// <summary>The progress flag is stored as true.</summary>
    Flag,

    /// <summary>The object is gone from the scene (inactive or missing): an unsolved state put away.</summary>
    Gone,

    /// <summary>The object is active in the scene.</summary>
    Present,

    /// <summary>The door or gate stands out of the way within a few seconds of entering.</summary>
    Open,

    /// <summary>A light of the object (or below it) shines.</summary>
    Lit,

    /// <summary>A renderer of the object (or below it) is drawn.</summary>
    Shown,
}
