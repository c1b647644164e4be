using Pyramid.Engine.Core;

namespace Pyramid.Game.Frontend;

/// <summary>
/// Keeps one menu music object alive across the menu scenes: the first "MainMenuSound" stays through the
/// loads until a level's controller destroys it; one arriving with a later menu scene goes at once.
/// </summary>
public class MainMenuMusic : Behaviour
{
    private static MainMenuMusic? _intance;

    /// <summary>The live instance; one whose object was destroyed counts as none.</summary>
    public static MainMenuMusic? Instance => _intance is { GameObject.IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        // Another world's copy (a test's, a level picture's) does not count.
        if (Instance is { } other && other != this && other.World == World)
        {
            // Off at once as well, so the second copy's music never starts for the frame before it goes.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }

        _intance = this;
        DontDestroyOnLoad(GameObject);
    }
}
