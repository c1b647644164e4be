using Pyramid.Engine.Core;
using Pyramid.Game.Platform;

namespace Pyramid.Game.AdsTest;

/// <summary>
/// The way to the ads test panel and back. With a <see cref="target"/> (the splash screen's button) it
/// keeps that object shown only while the ads debug switch is on; <see cref="OpenScene"/> loads
/// <see cref="scene"/>.
/// </summary>
public class AdsTestingLink : Behaviour
{
    public const string PanelScene = "AdsTesting";

    public GameObject? target;

    public string scene = PanelScene;

    protected override void Start() => Sync();

    protected override void Update() => Sync();

    public void OpenScene() => World.Scenes.LoadScene(scene);

    private void Sync()
    {
        if (target is not null && target.ActiveSelf != AdService.DebugEnabled)
        {
            target.SetActive(AdService.DebugEnabled);
        }
    }
}
