/*
 * Checks SendMessage, which calls methods by name on the behaviours of one object. Two behaviours
 * share the name EnableFootCollider, so one call must reach both, while the rest cover int, string
 * and float arguments wrapped by EventArg.Of.
 */
using Skyline.Platform;

namespace Skyline.Platform.Tests.Core;

public class DispatcherTests
{
    private sealed class Receiver : Behaviour
    {
        public List<string> got = [];
        public void EnableFootCollider() => got.Add("foot");
        /// <summary>
        /// Private on purpose for the lookup: a message must find methods that are not public.
        /// </summary>
        private void SetWeak(int n) => got.Add($"weak{n}");
        public void Say(string s) => got.Add(s);
        public void Scale(float f) => got.Add($"f{f}");
    }

    private sealed class Other : Behaviour
    {
        public int hits;
        public void EnableFootCollider() => hits++;
    }

    [Fact]
    public void Calls_by_name_reach_every_behaviour_that_has_the_method_and_ignore_missing_ones()
    {
        var host = new HeadlessHost();
        Receiver r = null!;
        Other o = null!;
        host.Build(_ =>
        {
            var obj = SceneObject.Create("hero");
            r = obj.Add<Receiver>();
            o = obj.Add<Other>();
        });
        var hero = r.Owner;
        hero.SendMessage("EnableFootCollider");
        hero.SendMessage("SetWeak", EventArg.Of(3));
        hero.SendMessage("Say", EventArg.Of("hello"));
        hero.SendMessage("Scale", EventArg.Of(0.5f));
        hero.SendMessage("NoSuchMethod");
        Assert.Equal(["foot", "weak3", "hello", "f0.5"], r.got);
        Assert.Equal(1, o.hits);
        // A name that no behaviour has is passed over silently and does not count as an engine
        // error.
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
