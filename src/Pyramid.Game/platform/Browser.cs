using Pyramid.Engine.Core;
using Pyramid.Services.Platform;

namespace Pyramid.Game.Platform;

/// <summary>The engine's opening of a web address, as the game calls it. Never waited for.</summary>
public static class Browser
{
    public static void Open(World world, string address)
    {
        var opener = world.GetService<IUrlOpener>();
        if (opener is null)
        {
            world.Log.Warning($"No browser to open '{address}'.");
            return;
        }

        opener.OpenAddress(address);
    }
}
