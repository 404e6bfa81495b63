/*
 * Loads the played city on devices of different memory sizes and checks which look it gets. The
 * rows place the limit above 3072 MB and at or below 4096 MB. The thirty steps come before the
 * checks, so the scene has started when its environment and cameras are read.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class LowMemoryLookTests
{
    [Theory]
    [InlineData(2048, true)]
    [InlineData(3072, true)]
    [InlineData(4096, false)]
    public void The_played_city_takes_the_flat_sky_and_short_range_on_devices_with_little_memory(int memoryMb, bool cheap)
    {
        var host = new HeadlessHost(3, new LaunchOptions { MemoryMb = memoryMb });
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.Name);
        host.Step(30);

        var env = scene.Environment;
        // A flat sky has one colour at the top and the horizon; comparing with the flag also
        // demands two different colours on the larger device.
        Assert.Equal(cheap, env.SkyTop == env.SkyHorizon);
        foreach (var camera in host.Engine.Service<RenderWorld>().Cameras)
        {
            if (cheap) Assert.True(camera.Far <= LowMemoryLook.FarClip);
            else Assert.True(camera.Far > LowMemoryLook.FarClip);
        }
        // Fog closes before the range ends, so the city fades out instead of being cut off.
        if (cheap) Assert.True(env.FogFar < LowMemoryLook.FarClip);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
