/*
 * Builds colliders and bodies for the physics tests and records contact callbacks. The builders
 * create a scene object, place it, add a collider and, for the dynamic ones, add a body with its
 * mass. StepPhysics then advances the host, and a ContactProbe on an object logs what it touched.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

/// Small builders for physics test scenes.
internal static class PhysicsFixture
{
    /// <summary>
    /// Adds no body, so alone it serves as fixed scenery; under a parent with a body it becomes
    /// part of that body's shape.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Position = position;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    public static PhysicsBody DynamicSphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = SceneObject.Create(name);
        o.Position = position;
        o.Add<SphereCollider>().Radius = radius;
        var body = o.Add<PhysicsBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Reuses Box, then puts the body on the same object as the collider.
    /// </summary>
    public static PhysicsBody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = Box(name, position, size);
        var body = o.Add<PhysicsBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Uses the fixed step as the frame length, so a count given here means physics steps and not
    /// rendered frames.
    /// </summary>
    public static void StepPhysics(this HeadlessHost host, int steps) => host.Step(steps, Clock.FixedStep);
}

/// Records contact callbacks as "kind:other" lines.
public sealed class ContactProbe : Behaviour
{
    /// <summary>
    /// Keeps callbacks in arrival order, so a test can check the sequence as well as the number.
    /// </summary>
    public readonly List<string> events = [];
    public readonly List<Collision> collisions = [];
    public Vector3 enterRelativeVelocity;
    public ContactPoint enterContact;

    protected override void OnTriggerEnter(Collider other) => events.Add("trigger-enter:" + other.Name);
    protected override void OnTriggerExit(Collider other) => events.Add("trigger-exit:" + other.Name);
    protected override void OnCollisionEnter(Collision collision)
    {
        events.Add("collision-enter:" + collision.Object.Name);
        enterRelativeVelocity = collision.RelativeVelocity;
        // A collision may carry no contacts; enterContact then keeps its earlier value. Both enter
        // fields hold data of the latest collision, not the first.
        if (collision.ContactCount > 0) enterContact = collision.GetContact(0);
    }
    protected override void OnCollisionExit(Collision collision) => events.Add("collision-exit:" + collision.Object.Name);

    /// <summary>
    /// Matches the whole line, for example "collision-enter:ground".
    /// </summary>
    public int Count(string e) => events.Count(x => x == e);
}
