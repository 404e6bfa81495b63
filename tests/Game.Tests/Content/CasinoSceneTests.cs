/*
 * Loads the casino scene and checks that the bartender's props share one parent and that the dance
 * stage starts switched off.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class CasinoSceneTests
{
    [Fact]
    public void The_bartenders_things_sit_together_and_the_dance_stage_waits_hidden()
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        var casino = host.Load(CasinoScene.Name).FindRoot("Casino")!.Get<CasinoContent>()!;
        Assert.Same(casino.barTenderStuffParent, casino.barTenderBottle1!.Parent);
        Assert.Same(casino.barTenderStuffParent, casino.barTenderBottle2!.Parent);
        Assert.Same(casino.barTenderStuffParent, casino.barTenderGlass!.Parent);
        // ActiveSelf is the object's own flag, so the stage itself must be off, not just something
        // above it.
        Assert.False(casino.danceCutSceneStuff!.ActiveSelf);
    }
}
