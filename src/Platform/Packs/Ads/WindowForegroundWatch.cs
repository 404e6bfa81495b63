namespace Skyline.Platform.Packs.Ads;

/// The desktop's going to the background and coming back: a window minimised has gone, and one restored has come
/// back. The focus moving to another window and back is neither; the game pauses on a lost focus by itself.
public sealed class WindowForegroundWatch
{
    private bool minimised;

    /// Called once a frame with whether the window is minimised; reports each change to the ads.
    public void Update(bool isMinimised)
    {
        if (isMinimised == minimised) return;
        minimised = isMinimised;
        AdsSdk.ReportApplicationState(!minimised);
    }
}
