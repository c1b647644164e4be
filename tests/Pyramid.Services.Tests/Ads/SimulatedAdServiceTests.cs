using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Services.Ads;

namespace Pyramid.Services.Tests.Ads;

public sealed class SimulatedAdServiceTests
{
    private readonly World world = new();

    [Fact]
    public void An_interstitial_is_ready_after_its_load_time_and_again_after_each_close()
    {
        var ads = new SimulatedAdService(world, loadSeconds: 2f, closableAfterSeconds: 1f);
        Assert.False(ads.InterstitialReady());

        Advance(1.9f);
        Assert.False(ads.InterstitialReady());
        Advance(0.2f);
        Assert.True(ads.InterstitialReady());

        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        Assert.True(ads.IsShowing);
        Assert.False(ads.InterstitialReady());

        Advance(1.1f);
        Assert.True(CloseButton().Press());
        world.Step();
        Assert.Equal(1, closed);
        Assert.False(ads.IsShowing);
        Assert.Null(world.FindByPath(InterstitialOverlay.RootName));

        // The next one loads from the moment the last one closed.
        Assert.False(ads.InterstitialReady());
        Advance(2.05f);
        Assert.True(ads.InterstitialReady());
        Assert.Equal(1, ads.ShownCount);
    }

    [Fact]
    public void The_close_button_works_only_after_its_delay()
    {
        var ads = new SimulatedAdService(world, loadSeconds: 0f, closableAfterSeconds: 1.5f);
        var closed = false;
        ads.ShowInterstitial(() => closed = true);

        Advance(1f);
        Assert.False(CloseButton().Press());
        Assert.False(closed);

        Advance(0.6f);
        Assert.Equal("Close", world.FindByPath("Interstitial/Advert/CloseButton/Label")!.GetComponent<Text>()!.text);
        Assert.True(CloseButton().Press());
        Assert.True(closed);
        Assert.False(CloseButton().Press());
    }

    [Fact]
    public void The_overlay_outlives_a_scene_load_and_shows_above_everything()
    {
        var ads = new SimulatedAdService(world, loadSeconds: 0f);
        ads.ShowInterstitial();

        var overlay = ads.Overlay!;
        Assert.True(overlay.IsPersistent);
        Assert.Equal(2000, overlay.GetComponent<Canvas>()!.sortOrder);
    }

    [Fact]
    public void Showing_when_nothing_is_ready_shows_nothing_and_closes_at_once()
    {
        var ads = new SimulatedAdService(world, loadSeconds: 3f);
        var closed = false;

        ads.ShowInterstitial(() => closed = true);

        Assert.True(closed);
        Assert.False(ads.IsShowing);
        Assert.Equal(0, ads.ShownCount);
        Assert.Null(world.FindByPath(InterstitialOverlay.RootName));
    }

    private Button CloseButton() => world.FindByPath("Interstitial/Advert/CloseButton")!.GetComponent<Button>()!;

    private void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / World.FixedStep);
        for (var i = 0; i < frames; i++)
        {
            world.Step();
        }
    }
}
