using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

public class ToggleKeyTests
{
    /// The key or pad button that opened a dialogue closes it again, and play goes on.
    [Theory]
    [InlineData("M", "LargeMap")]
    [InlineData("Escape", "PausePanel")]
    [InlineData("pad Back", "LargeMap")]
    [InlineData("pad Start", "PausePanel")]
    [InlineData("quick M", "LargeMap")]
    [InlineData("quick Escape", "PausePanel")]
    public void A_toggle_key_closes_what_it_opened(string input, string dialogue)
    {
        var f = new PlayFixture();
        f.Settle();
        var script = new InputScript(f.Host);
        void Tap()
        {
            if (input.StartsWith("pad ")) script.Tap(Enum.Parse<PadButton>(input[4..]));
            else if (input.StartsWith("quick ")) script.QuickTap(Enum.Parse<Key>(input[6..]));
            else script.Tap(Enum.Parse<Key>(input));
            f.Host.Step(2);
        }
        var shown = dialogue == "LargeMap" ? f.Manager.largeMap! : f.Manager.PausePanel!;
        Tap();
        Assert.True(shown.ActiveSelf, $"{input} opens {dialogue}");
        Assert.Equal(0f, Time.Scale);
        // An ad over the pause is closed first, once it may be.
        if (Skyline.Platform.Packs.Ads.AdsSdk.Showing is not null) f.CloseAd();
        Tap();
        Assert.False(shown.ActiveSelf, $"{input} closes {dialogue}");
        Assert.Equal(1f, Time.Scale);
    }
}
