using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Bench;

/// Scenes several benchmarks start from.
internal static class BenchScenes
{
    /// The playable city (the city with the play loop, entered fresh), built under the name "GamePlay".
    public static HeadlessHost PlayableCity(int seed = 5, LaunchOptions? options = null)
    {
        // A new host shuts the previous benchmark's down first, singletons included.
        var host = new HeadlessHost(seed, options);
        host.Build(scene => { foreach (var _ in PlayCityScene.Build(scene)) { } }, GamePlayScene.Name);
        return host;
    }
}
