/*
 * Steps the character gallery one page length at a time and checks that its title changes without
 * engine errors.
 */
using Skyline.Game.Content;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class CharacterGallerySceneTests
{
    [Fact]
    public void The_character_gallery_turns_through_all_its_pages_without_errors()
    {
        GameScenes.RegisterAll();
        var host = new HeadlessHost(3);
        var scene = host.Load(CharacterGalleryScene.Name);
        var title = scene.FindRoot("Gallery Title")!.Get<ScreenText>()!;
        var titles = new HashSet<string>();
        for (int page = 0; page < 5; page++)
        {
            host.Step(AnimationGalleryScene.PageFrames);
            titles.Add(title.Text);
        }
        Assert.Equal(0, host.Engine.ErrorCount);
        // The set drops repeats, so a page that fails to turn leaves fewer than five titles.
        Assert.Equal(5, titles.Count);
    }
}
