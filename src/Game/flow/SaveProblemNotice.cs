using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// A strip at the top of the play screen that tells the player, once, when progress is not being kept (the save is
/// in use by another copy, read-only, or a write failed), and why. It hides itself after a few seconds.
public sealed class SaveProblemNotice : Behaviour
{
    /// Real seconds the notice stays up; it shows through pauses and the map.
    public const float ShowSeconds = 8f;
    /// Canvas units from the top of the screen: below the tallest top banner.
    public const float BannerClearance = 120f;

    public UIText? message;
    public SceneObject? strip;
    private float shownFor = -1f;

    public static SaveProblemNotice Build(SceneObject root)
    {
        var back = UIBuild.Image(root, "SaveProblemNotice", null, new Color(0.32f, 0.08f, 0.06f, 0.92f));
        // Under the banner the ads lay along the top of the screen, which would hide it.
        back.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, BannerClearance), new Vector2(1200, 110), new Vector2(0.5f, 0f));
        var text = UIBuild.Text(back.Owner, "Message", "", 30f);
        text.Rect.Stretch(16f);
        var notice = root.Add<SaveProblemNotice>();
        notice.message = text;
        notice.strip = back.Owner;
        back.Owner.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        if (PrefsStore.TakeProblemToTell() is { } problem)
        {
            if (message.Exists()) message.text = problem;
            if (strip.Exists()) strip.SetActive(true);
            shownFor = 0f;
            return;
        }
        if (shownFor < 0f) return;
        shownFor += Time.RealDelta;
        if (shownFor < ShowSeconds) return;
        shownFor = -1f;
        if (strip.Exists()) strip.SetActive(false);
    }
}
