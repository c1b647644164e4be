using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Scenes;
using Pyramid.Kit.Camera;

namespace Pyramid.Kit.Control;

/// <summary>
/// The kit's game controller: death of the player character, then a respawn at the level's start
/// point or a reload of the level. Games extend it through <see cref="OnRespawned"/>.
/// Its object names itself "vGameController Instance" and is kept across scene loads; a newer scene's
/// controller replaces a kept one, so the controller always belongs to the scene being played. It also
/// makes the display weapon, the level HUD and the on-screen controls rig when the scene has none.
/// </summary>
public class GameController : Behaviour
{
    // The words over the fade, in English; the HUD shows them in the player's language.
    [Localized]
    private const string FellCaption = "You fell";
    [Localized]
    private const string DiedCaption = "You died";

    /// <summary>The name the controller's object takes when it keeps itself across scene loads.</summary>
    public const string InstanceName = "vGameController Instance";

    /// <summary>Name of the object the player is respawned at.</summary>
    public string spawnPointName = KitNames.SpawnPoint;

    /// <summary>Below this height the player has fallen out of the world and the level reloads.</summary>
    public float killHeight = -25f;

    /// <summary>Seconds between the death and the fade, while the collapse plays.</summary>
    public float deathDelaySeconds = 1.6f;

    /// <summary>Seconds of each half of the fade to black and back.</summary>
    public float fadeSeconds = 0.5f;

    /// <summary>Seconds the HUD shows its line of controls when the level starts; 0 for never (the first level sets it).</summary>
    public float controlsTipSeconds;

    public string hudPrefab = KitNames.HudPrefab;

    public string touchRigPrefab = KitNames.TouchRigPrefab;

    public string displayWeaponPrefab = KitNames.DisplayWeaponPrefab;

    // A reload that never arrives (a scene that fails to load) must not leave the screen black.
    private const float ReloadTimeoutSeconds = 3f;

    private PlayerCharacter? player;
    private Phase phase;
    private float phaseTime;
    private long lastSearchFrame = -100;
    private bool subscribed;

    private enum Phase
    {
        Playing,
        Dying,
        FadingToRespawn,
        FadingToReload,
        WaitingForReload,
        FadingIn,
    }

    /// <summary>Raised once the new player character stands at the spawn point.</summary>
    public event Action? Respawned;

    public int RespawnCount { get; private set; }

    /// <summary>How many times a fall out of the world reloaded the level.</summary>
    public int ReloadCount { get; private set; }

    /// <summary>0 clear to 1 black: the fade the HUD draws over everything.</summary>
    public float FadeAlpha { get; private set; }

    /// <summary>The words over the fade of a death: "You died", or "You fell" when the level reloads after a fall.</summary>
    public string DeathCaption { get; private set; } = "";

    /// <summary>0 to 1: how strongly <see cref="DeathCaption"/> shows; it comes up with the collapse and goes with the fade-in.</summary>
    public float DeathCaptionAlpha => phase switch
    {
        Phase.Dying => MathUtil.Clamp01(phaseTime / 0.4f),
        Phase.FadingToRespawn or Phase.FadingToReload or Phase.WaitingForReload => 1f,
        Phase.FadingIn when DeathCaption.Length > 0 => FadeAlpha,
        _ => 0f,
    };

    /// <summary>True from the death until the player stands again.</summary>
    public bool IsHandlingDeath => phase is Phase.Dying or Phase.FadingToRespawn or Phase.FadingToReload or Phase.WaitingForReload;

    /// <summary>The scene's player character, found by its tag.</summary>
    public PlayerCharacter? Player
    {
        get
        {
            if (player is not null && (player.GameObject.IsDestroyed || !player.GameObject.ActiveInHierarchy))
            {
                player = null;
            }

            // Searching the hierarchy every frame while there is no player would cost for nothing.
            if (player is null && World.Clock.FrameCount - lastSearchFrame >= 10)
            {
                lastSearchFrame = World.Clock.FrameCount;
                player = FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>();
            }

            return player;
        }
    }

    protected override void Awake()
    {
        // A controller kept from an earlier scene (a reload after a fall) gives way to this one.
        var kept = World.PersistentRoots;
        for (var i = 0; i < kept.Count; i++)
        {
            var old = kept[i];
            if (old == GameObject || old.IsDestroyed || old.Name != InstanceName)
            {
                continue;
            }

            var previous = old.GetComponent<GameController>();
            if (previous is not null)
            {
                FadeAlpha = MathF.Max(FadeAlpha, previous.FadeAlpha);
                DeathCaption = previous.DeathCaption;
            }

            old.Name = InstanceName + " (replaced)";
            old.SetActive(false);
            World.Destroy(old);
        }

        GameObject.Name = InstanceName;
        DontDestroyOnLoad(GameObject);
        phase = FadeAlpha > 0f ? Phase.FadingIn : Phase.Playing;
    }

    protected override void Start()
    {
        // Each level reads the settings afresh: the window or the console may have written the store.
        KitSettings.For(World).Reload();
        EnsureDisplayWeapon();
        EnsureChild(KitNames.Hud, hudPrefab);
        EnsureChild(KitNames.TouchRig, touchRigPrefab);
    }

    protected override void OnEnable()
    {
        if (!subscribed)
        {
            World.Scenes.SceneLoaded += OnSceneLoaded;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            World.Scenes.SceneLoaded -= OnSceneLoaded;
            subscribed = false;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        player = null;
        lastSearchFrame = -100;
        if (phase == Phase.WaitingForReload)
        {
            phase = Phase.FadingIn;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var current = Player;
        switch (phase)
        {
            case Phase.Playing:
                if (current is null)
                {
                    break;
                }

                if (current.Transform.Position.Y < killHeight)
                {
                    DeathCaption = FellCaption;
                    Enter(Phase.FadingToReload);
                }
                else if (current.IsDead)
                {
                    DeathCaption = DiedCaption;
                    Enter(Phase.Dying);
                }

                break;
            case Phase.Dying:
                phaseTime += dt;
                if (phaseTime >= deathDelaySeconds)
                {
                    Enter(Phase.FadingToRespawn);
                }

                break;
            case Phase.FadingToRespawn:
                if (FadeTowards(1f, dt))
                {
                    Respawn();
                }

                break;
            case Phase.FadingToReload:
                if (FadeTowards(1f, dt))
                {
                    ReloadCount++;
                    Enter(Phase.WaitingForReload);
                    World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
                }

                break;
            case Phase.WaitingForReload:
                phaseTime += dt;
                if (phaseTime >= ReloadTimeoutSeconds)
                {
                    Respawn();
                }

                break;
            case Phase.FadingIn:
                if (FadeTowards(0f, dt))
                {
                    DeathCaption = "";
                    Enter(Phase.Playing);
                }

                break;
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseTime = 0f;
    }

    private bool FadeTowards(float target, float dt)
    {
        var step = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        FadeAlpha = MathUtil.MoveTowards(FadeAlpha, target, step);
        return FadeAlpha == target;
    }

    /// <summary>Places the player at the spawn point again, then tells listeners and the game.</summary>
    public virtual void Respawn()
    {
        var current = Player;
        if (current is not null)
        {
            var spawn = spawnPointName.Length > 0 ? Find(spawnPointName) : null;
            var position = spawn?.Transform.Position ?? current.StartPosition;
            var facing = spawn?.Transform.EulerAngles.Y ?? current.StartYaw;

            // A hair above the floor, so the feet never start inside it.
            current.Revive(position + new Vector3(0f, 0.02f, 0f), facing);
            FindWithTag(KitNames.MainCameraTag)?.GetComponent<PlayerCamera>()?.SnapBehindTarget();
        }

        Enter(FadeAlpha > 0f ? Phase.FadingIn : Phase.Playing);
        RespawnCount++;
        Respawned?.Invoke();
        OnRespawned();
    }

    /// <summary>Runs after each respawn, after the kit's own notification.</summary>
    protected virtual void OnRespawned()
    {
    }

    private void EnsureDisplayWeapon()
    {
        if (displayWeaponPrefab.Length == 0 || Find(KitNames.DisplayWeapon) is not null)
        {
            return;
        }

        // The weapon keeps itself across loads once made.
        Instantiate(displayWeaponPrefab, KitNames.DisplayWeapon, null);
    }

    private void EnsureChild(string name, string prefab)
    {
        if (prefab.Length == 0 || Find(name) is not null)
        {
            return;
        }

        Instantiate(prefab, name, GameObject);
    }

    private GameObject? Instantiate(string prefab, string name, GameObject? parent)
    {
        try
        {
            return World.Scenes.Instantiate(prefab, name, parent);
        }
        catch (Exception ex) when (ex is SceneLoadException or InvalidOperationException)
        {
            World.Log.Warning($"The game controller could not make '{name}' from prefab '{prefab}': {ex.Message}");
            return null;
        }
    }
}
