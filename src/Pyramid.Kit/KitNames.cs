namespace Pyramid.Kit;

/// <summary>Names and tags of the kit's objects that scenes and game code look up.</summary>
public static class KitNames
{
    public const string PlayerTag = "Player";

    public const string MainCameraTag = "MainCamera";

    /// <summary>Where the player is put back after a death; without it, where the player started.</summary>
    public const string SpawnPoint = "SpawnPoint";

    /// <summary>The on-screen controls rig; level exits deactivate it.</summary>
    public const string TouchRig = "CF2-Rig";

    public const string TouchRigPrefab = "CF2-Rig";

    /// <summary>The sword on the player's back, kept across scene loads like the game controller.</summary>
    public const string DisplayWeapon = "vMeleeDisplayWeapon_Standalone(Clone)";

    public const string DisplayWeaponPrefab = "vMeleeDisplayWeapon_Standalone";

    /// <summary>The level HUD with the pause menu, made by the game controller when a scene has none.</summary>
    public const string Hud = "KitHUD";

    public const string HudPrefab = "KitHUD";
}
