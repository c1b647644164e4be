using Pyramid.Engine.Core;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// Keeps one menu music object alive across the menu scenes: the first "MainMenuSound" stays through the
/// loads until a level's controller destroys it; one arriving with a later menu scene goes at once.
/// </summary>
public class MainMenuMusic : Behaviour
{
    // One per world: another world's copy (a test's, a level picture's) neither counts here nor replaces this one.
    private static readonly WorldSlot<MainMenuMusic> _intance = new();

    /// <summary>The live instance; one whose object was destroyed counts as none.</summary>
    public static MainMenuMusic? Instance => Live(_intance.Current);

    protected override void Awake()
    {
        if (Live(_intance.In(World)) is { } other && other != this)
        {
            // Off at once as well, so the second copy's music never starts for the frame before it goes.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }

        _intance.Set(World, this);
        DontDestroyOnLoad(GameObject);
    }

    private static MainMenuMusic? Live(MainMenuMusic? music) => music is { GameObject.IsDestroyed: false } ? music : null;
}
