/*
 * Checks what SceneObject.Copy does with a template: references between its parts are redirected
 * to the matching parts of the copy, while references to outside objects are kept. It also checks
 * when lifecycle callbacks run on the copy and that the template receives none. Probe supplies the
 * reference fields and the journal, and ParentRecorder captures what a behaviour can see during
 * OnCreated.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Core;

public class CopyTests
{
    [Fact]
    public void A_copy_remaps_references_inside_the_hierarchy_and_keeps_outside_ones()
    {
        var host = new HeadlessHost();
        SceneObject outside = null!;
        host.Build(_ => outside = SceneObject.Create("outside"));

        var template = SceneObject.CreateTemplate("car");
        var body = SceneObject.Create("Body", template);
        var door = SceneObject.Create("LeftDoor", body);
        var root = template.Add<Probe>();
        var inner = body.Add<Probe>();
        // The links cover a single field, an array and a list, with a forward link to a child, a
        // list entry pointing back at the root itself and an outside object mixed in among inner
        // ones. Each shape has to be remapped.
        root.target = door;
        root.partner = inner;
        root.targets = [door, outside, body];
        root.partners = [inner, root];
        inner.target = outside;
        root.label = "root";

        var copy = template.Copy(new Vector3(5, 0, 0), Quaternion.Identity);
        var copyRoot = copy.Get<Probe>()!;
        var copyBody = copy.Find("Body")!;
        var copyDoor = copyBody.Find("LeftDoor")!;

        Assert.NotSame(root, copyRoot);
        Assert.Same(copyDoor, copyRoot.target);
        Assert.Same(copyBody.Get<Probe>(), copyRoot.partner);
        // The order of the entries must survive too, with the outside object still in the middle.
        Assert.Equal([copyDoor, outside, copyBody], copyRoot.targets);
        Assert.Equal([copyBody.Get<Probe>()!, copyRoot], copyRoot.partners);
        Assert.Same(outside, copyBody.Get<Probe>()!.target);
        // The template keeps its own references and gets no callbacks.
        Assert.Same(door, root.target);
        Assert.Empty(root.journal);
        Assert.Equal(new Vector3(5, 0, 0), copy.Position);
    }

    [Fact]
    public void A_copy_runs_created_inside_the_call_with_the_parent_set()
    {
        var host = new HeadlessHost();
        SceneObject parent = null!;
        host.Build(_ => parent = SceneObject.Create("parent"));
        var template = SceneObject.CreateTemplate("t");
        template.Add<ParentRecorder>();

        var copy = template.Copy(parent);
        var recorder = copy.Get<ParentRecorder>()!;
        // The parent has to be attached before OnCreated runs; setting it after the copy is made
        // would leave null here.
        Assert.Same(parent, recorder.parentAtCreated);
        Assert.True(recorder.enabledRan);
        // Still null because OnCreated did not run on the template's own behaviour.
        Assert.Null(template.Get<ParentRecorder>()!.parentAtCreated);
    }

    private sealed class ParentRecorder : Behaviour
    {
        public SceneObject? parentAtCreated;
        public bool enabledRan;
        protected override void OnCreated() => parentAtCreated = Owner.Parent;
        protected override void OnEnabled() => enabledRan = true;
    }

    [Fact]
    public void An_inactive_template_part_stays_inactive_in_the_copy()
    {
        var host = new HeadlessHost();
        host.Build(_ => { });
        var template = SceneObject.CreateTemplate("t");
        var hidden = SceneObject.Create("Lights", template);
        // Switched off before the copy is taken, so the copy has to inherit the inactive flag and
        // hold back its callbacks.
        hidden.SetActive(false);
        var probe = hidden.Add<Probe>();

        var copy = template.Copy();
        var copyProbe = copy.Find("Lights")!.Get<Probe>()!;
        Assert.False(copy.Find("Lights")!.ActiveInHierarchy);
        Assert.Empty(copyProbe.journal);
        copy.Find("Lights")!.SetActive(true);
        // The label is empty, hence the leading colon. Both callbacks run inside SetActive, since
        // no step happens in between.
        Assert.Equal([":created", ":enabled"], copyProbe.journal);
        Assert.Empty(probe.journal);
    }
}
