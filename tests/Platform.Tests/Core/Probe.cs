/*
 * Behaviours that the tests attach to objects to see which callbacks the engine delivers and in
 * what order. Each callback appends a line to a journal; giving several probes the same list
 * merges their entries into one sequence.
 */
using System.Collections;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Core;

/// Records the callbacks it receives, in order, into a shared journal.
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Starts as a private list; a test assigns a shared one inside Build, before the deferred
    /// callbacks run.
    /// </summary>
    public List<string> journal = [];
    public string label = "";
    public SceneObject? target;
    public Probe? partner;
    public SceneObject[] targets = [];
    public List<Probe> partners = [];
    public int updates;
    public int physicsSteps;

    private void Note(string what) => journal.Add($"{label}:{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    /// <summary>
    /// Notes just the first update to keep journals short, while the counter goes on counting.
    /// </summary>
    protected override void Update() { updates++; if (updates == 1) Note("update"); }
    protected override void PhysicsStep() => physicsSteps++;
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");

    public void Ping() => Note("ping");
    public void PingWith(int n) => Note($"ping{n}");
    /// <summary>
    /// Ticks on its first run and then once a second. It has no end of its own, so something must
    /// stop it.
    /// </summary>
    public IEnumerator Counting() { while (true) { Note("tick"); yield return Wait.Seconds(1f); } }
}

/// <summary>
/// The negative order puts it ahead of behaviours such as Probe that declare none.
/// </summary>
[RunOrder(-100)]
public sealed class ManagerProbe : Behaviour
{
    public List<string> journal = [];
    protected override void OnCreated() => journal.Add("manager:created");
    protected override void OnFirstFrame() => journal.Add("manager:first");
}
