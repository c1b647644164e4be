/*
 * Names one thing to verify when a level is entered again, as a kind and a target; the routes list
 * these and RestoreVerifier judges them. Nothing is looked up here: the target is a progress key
 * for Flag and a scene path for the other kinds.
 */
namespace Pyramid.Desktop.Walkthrough;

/// <summary>Something that must look solved when a level is entered again after its walkthrough.</summary>
public sealed record RestoreCheck(CheckKind Kind, string Target)
{
    public static RestoreCheck Flag(string key) => new(CheckKind.Flag, key);

    public static RestoreCheck Gone(string path) => new(CheckKind.Gone, path);

    public static RestoreCheck Present(string path) => new(CheckKind.Present, path);

    public static RestoreCheck Open(string path) => new(CheckKind.Open, path);

    public static RestoreCheck Lit(string path) => new(CheckKind.Lit, path);

    public static RestoreCheck Shown(string path) => new(CheckKind.Shown, path);

    /// <summary>
    /// Worded to follow "not" in the verifier's failure text, as in "not WaterDoor open".
    /// </summary>
    public override string ToString() => Kind switch
    {
        CheckKind.Flag => $"flag {Target} stored",
        CheckKind.Gone => $"{Target} gone",
        CheckKind.Present => $"{Target} present",
        CheckKind.Open => $"{Target} open",
        CheckKind.Lit => $"{Target} lit",
        CheckKind.Shown => $"{Target} shown",
        _ => Target,
    };
}
