/*
 * Checks which element receives a pointer press, and when that counts as a click. Most tests use
 * Fixture, which stacks a small button on a larger one and counts the clicks on each, so a click
 * that lands on the wrong one shows up in the pair of counts. InputScript plays the pointer at
 * screen pixels, so offsets in canvas units are multiplied by 720 / 1080, the scale at the
 * fixture's window size. The scroll list test builds its own host at 1920 x 1080, where units and
 * pixels agree.
 */
using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Both buttons share the window's centre. Upper reaches 100 units from it and Lower 150, so
    /// only the ring between them belongs to Lower alone.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly InputScript Script;
        public UICanvas Canvas = null!;
        public UIButton Lower = null!, Upper = null!;
        public int LowerClicks, UpperClicks;

        public Fixture()
        {
            Script = new InputScript(Host);
            Host.Input.ScreenSize = new Vector2(1280, 720);
            Host.Build(_ =>
            {
                Canvas = UIBuild.Canvas();
                Lower = UIBuild.Button(Canvas.Owner, "Lower", null);
                Lower.Rect.Place(new(0.5f), Vector2.Zero, new(300, 300));
                Upper = UIBuild.Button(Canvas.Owner, "Upper", null);
                Upper.Rect.Place(new(0.5f), Vector2.Zero, new(200, 200));
            });
            Lower.onClick.AddListener(() => LowerClicks++);
            Upper.onClick.AddListener(() => UpperClicks++);
            // Lays the buttons out before a test aims at them.
            Host.Step();
        }

        public void ClickCentre() => Script.ClickAt(new Vector2(640, 360));
    }

    [Fact]
    public void A_click_goes_to_the_topmost_element_only()
    {
        var f = new Fixture();
        f.ClickCentre();
        Assert.Equal((0, 1), (f.LowerClicks, f.UpperClicks));
        // 130 units right of the centre is past Upper's edge at 100 and within Lower's at 150; on
        // screen that is x = 726.7.
        f.Script.ClickAt(new Vector2(640 + 130 * 720 / 1080f, 360));
        Assert.Equal((1, 1), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void A_non_interactable_button_ignores_the_click()
    {
        var f = new Fixture();
        f.Upper.interactable = false;
        f.ClickCentre();
        Assert.Equal(0, f.UpperClicks);
        // The second click shows that the first was refused because of the flag and not because it
        // missed.
        f.Upper.interactable = true;
        f.ClickCentre();
        Assert.Equal(1, f.UpperClicks);
    }

    [Fact]
    public void A_blocker_swallows_clicks_on_everything_under_it_but_not_over_it()
    {
        var f = new Fixture();
        // The blocker is added after the two buttons and the dialogue after the blocker, and later
        // siblings draw on top, so the blocker lies between them.
        var blocker = UIBuild.Blocker(f.Canvas.Owner, "Blocker", new Color(0, 0, 0, 0.5f));
        int blockerTaps = 0;
        blocker.onClick.AddListener(() => blockerTaps++);
        var dialogue = UIBuild.Button(f.Canvas.Owner, "Dialogue", null);
        dialogue.Rect.Place(new(0.5f), Vector2.Zero, new(100, 100));
        int dialogueClicks = 0;
        dialogue.onClick.AddListener(() => dialogueClicks++);
        f.Host.Step();

        // 90 units from the centre is inside Upper and outside the dialogue, which reaches only
        // 50.
        f.Script.ClickAt(new Vector2(640 + 90 * 720 / 1080f, 360));
        Assert.Equal((0, 0, 1), (f.LowerClicks, f.UpperClicks, blockerTaps));
        f.ClickCentre();
        Assert.Equal(1, dialogueClicks);
        Assert.True(f.Upper.Rect.IsCoveredByBlocker);
    }

    [Fact]
    public void Replacing_the_listeners_leaves_exactly_the_new_one()
    {
        var f = new Fixture();
        int replaced = 0;
        f.Upper.onClick.AddListener(() => f.UpperClicks += 10);
        // This also removes the listener the fixture added, so UpperClicks stays at 0.
        f.Upper.onClick.RemoveAllListeners();
        f.Upper.onClick.AddListener(() => replaced++);
        Assert.Equal(1, f.Upper.onClick.ListenerCount);
        f.ClickCentre();
        Assert.Equal((0, 1), (f.UpperClicks, replaced));
    }

    [Fact]
    public void A_press_released_outside_the_button_does_not_click_but_still_releases()
    {
        var f = new Fixture();
        int releases = 0;
        f.Upper.onRelease.AddListener(() => releases++);
        f.Script.PointerDown("Upper");
        // The pointer leaves both buttons before the release; the button that took the press still
        // gets onRelease.
        f.Script.MoveMouse(new Vector2(20, 20));
        f.Script.PointerUp();
        Assert.Equal((0, 1), (f.UpperClicks, releases));
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var f = new Fixture();
        // With Strict off the exception ends up in ErrorCount and the test can go on to look at
        // the other listeners.
        f.Host.Strict = false;
        f.Upper.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        // The throwing listener stands between the fixture's counter and this one, so both sides
        // of it are checked.
        f.Upper.onClick.AddListener(() => after++);
        f.ClickCentre();
        Assert.Equal((1, 1), (f.UpperClicks, after));
        Assert.Equal(1, f.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Buttons_work_while_game_time_is_frozen()
    {
        var f = new Fixture();
        f.Host.Clock.Scale = 0f;
        f.ClickCentre();
        Assert.Equal(1, f.UpperClicks);
    }

    [Fact]
    public void Hiding_a_panel_takes_its_buttons_out_of_hit_testing()
    {
        var f = new Fixture();
        f.Upper.Owner.SetActive(false);
        f.ClickCentre();
        // With Upper hidden, the same point reaches Lower beneath it.
        Assert.Equal((1, 0), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void A_scroll_list_hides_and_unhits_items_scrolled_out_of_view()
    {
        var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1920, 1080);
        var script = new InputScript(host);
        UIScrollList list = null!;
        var clicks = new int[6];
        host.Build(_ =>
        {
            var canvas = UIBuild.Canvas();
            list = UIBuild.ScrollList(canvas.Owner, "List", null, Color.Grey);
            list.Rect.Place(new(0.5f), Vector2.Zero, new(400, 400));
            for (int i = 0; i < 6; i++)
            {
                var item = UIBuild.Button(list.content!.Owner, $"Item{i}", null);
                item.Rect.sizeDelta = new Vector2(0, 120);
                // The loop variable is shared by the lambdas and would be 6 by the time of a
                // click, past the end of clicks, so each one captures its own copy.
                int index = i;
                item.onClick.AddListener(() => clicks[index]++);
            }
        });
        // Places the items after they have all been added; the scroll range read below depends on
        // their combined height, at least 6 x 120 = 720 in a list 400 high.
        list.Arrange();
        host.Step();
        Assert.True(list.MaxOffset > 0);

        // Item 0 sits at the top of the list; scrolled to the end, item 3 takes its place and item 0 lies above
        // the list, outside its clip, where a click reaches nothing.
        var topOfList = new Vector2(960, 540 - 200 + 16 + 60);
        script.ClickAt(topOfList);
        Assert.Equal(1, clicks[0]);
        list.normalizedPosition = 1f;
        script.ClickAt(topOfList);
        Assert.Equal([1, 0, 0, 1, 0, 0], clicks);
        // At y = 20 the click is far above the list's top edge at 340.
        script.ClickAt(new Vector2(960, 20));
        Assert.Equal([1, 0, 0, 1, 0, 0], clicks);
    }
}
