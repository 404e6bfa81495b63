/*
 * Checks a ControlSet driven by a ControlScheme it is given, through keys and pad buttons pressed
 * by an InputScript on a headless host. Build puts the set and its two buttons on a canvas and
 * binds callbacks that write to a journal, so a test reads the order of events from one list.
 */
using System.Numerics;
using Skyline.Platform.Controls;
using Skyline.Platform.UI;

namespace Skyline.Platform.Tests.UI;

/// The controls layer over a scheme of its own: two controls, one tapped and one held.
public class ControlSchemeTests
{
    private const int Tap = 0, Hold = 1;

    /// <summary>
    /// Tap answers to a key and to the pad's North button, while Hold has a key only and is listed
    /// as a held control.
    /// </summary>
    private static ControlScheme Scheme(Key tap, Key hold) => new(2, [Hold],
        [new ControlBinding(Tap, [tap], [PadButton.North]), new ControlBinding(Hold, [hold], [])]);

    private static (HeadlessHost, ControlSet, List<string>) Build(ControlScheme scheme)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // Assigned inside the build callback, so Bind and BindHeld can only come after host.Build.
        ControlSet set = null!;
        host.Build(_ =>
        {
            var canvas = UIBuild.Canvas();
            set = canvas.Owner.Add<ControlSet>();
            set.scheme = scheme;
            set.buttons = [UIBuild.Button(canvas.Owner, "TapBtn", null), UIBuild.Button(canvas.Owner, "HoldBtn", null)];
            set.buttons[0]!.Rect.Place(new Vector2(0.25f), Vector2.Zero, new Vector2(100));
            set.buttons[1]!.Rect.Place(new Vector2(0.75f), Vector2.Zero, new Vector2(100));
        });
        set.Bind(Tap, () => journal.Add("tap"));
        set.BindHeld(Hold, () => journal.Add("down"), () => journal.Add("up"));
        host.Step();
        return (host, set, journal);
    }

    [Fact]
    public void Keys_work_the_controls_their_scheme_binds_and_a_new_scheme_rebinds_them()
    {
        var (host, set, journal) = Build(Scheme(Key.J, Key.K));
        var script = new InputScript(host);
        script.Tap(Key.J);
        script.Tap(PadButton.North);
        script.Press(Key.K);
        Assert.True(set.IsHeld(Hold));
        // Rebinding while the held control is down lets it go; the old keys then do nothing.
        set.scheme = Scheme(Key.U, Key.I);
        // The step comes while K is still down, so the "up" in the journal comes from the
        // rebinding and not from releasing K.
        host.Step();
        script.Release(Key.K);
        script.Tap(Key.J);
        script.Tap(Key.U);
        script.Press(Key.I);
        script.Release(Key.I);
        Assert.Equal(["tap", "tap", "down", "up", "tap", "down", "up"], journal);
    }

    [Fact]
    public void A_binding_for_a_control_the_scheme_does_not_have_is_refused()
    {
        // A count of 2 allows controls 0 and 1, so 2 is the first index out of range.
        var error = Assert.Throws<ArgumentException>(() => new ControlScheme(2, [], [new ControlBinding(2, [Key.J], [])]));
        Assert.Contains("control 2", error.Message);
    }
}
