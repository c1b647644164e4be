using System.Numerics;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Hosting;
using Pyramid.Engine.Input;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Scenes;
using Pyramid.Kit.Camera;
using Pyramid.Kit.Control;
using Pyramid.Kit.Interaction;
using Pyramid.Kit.Tests.Fixtures;
using Pyramid.Kit.UI;

namespace Pyramid.Kit.Tests;

/// <summary>
/// A headless world for the kit: a scene folder of its own in a temporary directory (the kit's prefabs,
/// the demo room, and the scenes each test writes, so a level can be reloaded by name), preferences in
/// memory, and the kit's console commands.
/// </summary>
public sealed class KitTestHost : IDisposable
{
    /// <summary>A floor, the player at the origin facing +z, the camera and the game controller.</summary>
    public const string Room = """
        import "prefabs/kit.prefabs"
        object Floor { position: 0 -0.5 0; BoxCollider { size: 60 1 60 } }
        object Player : Player { position: 0 0 0 }
        object "Main Camera" : ThirdPersonCamera { }
        object GameController : GameController { }
        """;

    private readonly string folder;

    static KitTestHost()
    {
        ComponentRegistry.Register(typeof(GameController).Assembly);
        ComponentRegistry.Register(typeof(KitTestHost).Assembly);
    }

    public KitTestHost()
    {
        folder = Path.Combine(Path.GetTempPath(), "pyramid-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "prefabs"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "scenes");
        File.Copy(Path.Combine(shipped, "prefabs", "kit.prefabs"), Path.Combine(folder, "prefabs", "kit.prefabs"));
        File.Copy(Path.Combine(shipped, "KitDemo.scene"), Path.Combine(folder, "KitDemo.scene"));
        Preferences = new MemoryPreferences();
        World = new World(randomSeed: 1);
        World.Scenes.Library = new SceneLibrary(folder);
        World.AddService<IPreferences>(Preferences);
        Host = new HeadlessHost(World);
        KitConsoleCommands.AddTo(Host.Console, World);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public MemoryPreferences Preferences { get; }

    public InputState Input => World.Input;

    /// <summary>Writes a scene file and loads it: creation, then start-up.</summary>
    public void Load(string sceneText, string name = "Fixture")
    {
        File.WriteAllText(Path.Combine(folder, name + ".scene"), sceneText);
        World.Scenes.LoadNow(name);
    }

    public void LoadShipped(string name) => World.Scenes.LoadNow(name);

    public GameObject Get(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public T Get<T>(string path)
        where T : class => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public PlayerCharacter Player => World.FindWithTag("Player")?.GetComponent<PlayerCharacter>() ?? throw new InvalidOperationException("no player");

    public PlayerInteractor Interactor => Player.GetComponent<PlayerInteractor>()!;

    public Inventory Inventory => Player.GetComponent<Inventory>()!;

    public PlayerCamera Camera => World.FindWithTag("MainCamera")!.GetComponent<PlayerCamera>()!;

    public GameController Controller => World.Find(GameController.InstanceName)!.GetComponent<GameController>()!;

    public KitHud Hud => World.Find("KitHUD")!.GetComponent<KitHud>()!;

    public PauseMenu Pause => World.Find("KitHUD")!.GetComponent<PauseMenu>()!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Holds the stick for a while, then lets go.</summary>
    public void Walk(Vector2 move, float seconds)
    {
        Input.Move = move;
        Advance(seconds);
        Input.Move = Vector2.Zero;
    }

    /// <summary>A press for the next frame, as a key tap gives, then that frame.</summary>
    public void Press(InputAction action)
    {
        Input.Tap(action);
        Step();
    }

    /// <summary>Moves the player and lets the physics report the volumes it now stands in.</summary>
    public void PutPlayer(float x, float y, float z)
    {
        Player.Teleport(new Vector3(x, y, z));
        Step(2);
    }

    public List<string> Console(string line)
    {
        var lines = new List<string>();
        Host.Console.Execute(line, new ConsoleOutput(lines.Add));
        return lines;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
