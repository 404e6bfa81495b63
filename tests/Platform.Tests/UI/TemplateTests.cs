/*
 * Checks that copies of an interface template share no state with each other or with the template.
 * Two copies go under one canvas and get their own listener, text and position; after a step,
 * their layouts, the template's listener count and a click on one copy show whether anything
 * leaked across.
 */
using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Tests.UI;

public class TemplateTests
{
    [Fact]
    public void Copies_of_an_interface_template_keep_their_own_text_listeners_and_placement()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("ItemTemplate");
        template.Add<UIRect>().sizeDelta = new Vector2(300, 80);
        template.Add<UIImage>();
        var button = template.Add<UIButton>();
        var label = SceneObject.Create("Label", template);
        label.Add<UIRect>().Stretch();
        label.Add<UIText>().text = "template";

        UICanvas canvas = null!;
        host.Build(_ => canvas = UIBuild.Canvas());
        var clicks = new List<string>();
        var a = template.Copy(canvas.Owner);
        var b = template.Copy(canvas.Owner);
        a.Get<UIButton>()!.onClick.AddListener(() => clicks.Add("a"));
        b.Get<UIButton>()!.onClick.AddListener(() => clicks.Add("b"));
        a.Find("Label")!.Get<UIText>()!.text = "<b>first</b>";
        b.Find("Label")!.Get<UIText>()!.text = "second line\nand more";
        // The copies are 80 high, so moving one by 200 keeps them apart and the click below can
        // hit only b.
        b.Get<UIRect>()!.anchoredPosition = new Vector2(0, 200);
        host.Step();

        var first = a.Find("Label")!.Get<UIText>()!.Layout();
        var second = b.Find("Label")!.Get<UIText>()!.Layout();
        Assert.Single(first.Lines);
        Assert.Equal(2, second.Lines.Count);
        // Listeners added to the copies must not reach the template's own button.
        Assert.Equal(0, button.onClick.ListenerCount);
        new InputScript(host).ClickAt(b.Get<UIRect>()!.ScreenCentre);
        Assert.Equal(["b"], clicks);
    }
}
