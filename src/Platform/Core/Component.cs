namespace Skyline.Platform;

/// Something attached to a scene object. The engine calls the overridden callbacks; only overridden per-frame
/// callbacks cost anything per frame.
public abstract class Component
{
    private bool enabled = true;

    /// The object this component is attached to.
    public SceneObject Owner { get; private set; } = null!;
    public bool IsDestroyed { get; private set; }

    // Engine bookkeeping; reset on copies.
    internal bool createdRun;
    internal bool enabledRun;
    internal bool started;
    internal bool pendingStart;
    internal int updateSlot = -1, physicsSlot = -1, afterAnimationSlot = -1, ikSlot = -1;
    internal CallbackMask callbacks;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner is not null && !IsDestroyed) Engine.Current?.Lifecycle.EnabledChanged(this);
        }
    }

    /// Enabled and on a live object.
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner is not null && Owner.IsLive;

    public string Name => Owner?.Name ?? "";
    public string Tag => Owner?.Tag ?? "";

    internal void Attach(SceneObject owner)
    {
        Owner = owner;
        callbacks = CallbackMask.Of(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// Removes this component at the end of the frame.
    public void Destroy()
    {
        if (IsDestroyed || Owner is null) return;
        var engine = Engine.Current;
        if (engine is null || Owner.IsTemplate) { DestroyNow(); return; }
        engine.Lifecycle.ScheduleDestroy(this);
    }

    /// Removes this component at once.
    public void DestroyNow()
    {
        if (IsDestroyed || Owner is null) return;
        Engine.Current?.Lifecycle.ComponentDestroyed(this);
        Owner.components.Remove(this);
        IsDestroyed = true;
    }

    // Shorthands for the owner's look-ups.
    public T? Get<T>() where T : class => Owner.Get<T>();
    public T? GetInParent<T>() where T : class => Owner.GetInParent<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);

    internal Component CloneForCopy()
    {
        var clone = (Component)MemberwiseClone();
        clone.Owner = null!;
        clone.IsDestroyed = false;
        clone.createdRun = clone.enabledRun = clone.started = clone.pendingStart = false;
        clone.updateSlot = clone.physicsSlot = clone.afterAnimationSlot = clone.ikSlot = -1;
        clone.ResetEngineState();
        return clone;
    }

    /// Clears per-instance engine state that must not be shared with a copy (routines, handles).
    private protected virtual void ResetEngineState() { }

    // ---- Callbacks ----------------------------------------------------------------------------

    /// Once, when the object is first live (inside the create or copy call, or when a loaded scene starts).
    protected virtual void OnCreated() { }
    /// Each time the component starts taking part: enabled on a live object.
    protected virtual void OnEnabled() { }
    /// Once, just before the first per-frame update, only while enabled.
    protected virtual void OnFirstFrame() { }
    protected virtual void Update() { }
    /// Once per fixed physics step, before the physics world steps.
    protected virtual void PhysicsStep() { }
    /// After animation and inverse kinematics have posed the bones for this frame.
    protected virtual void AfterAnimation() { }
    /// The inverse-kinematics pass: set IK goals here.
    protected virtual void OnInverseKinematics(int layer) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    /// When the component stops taking part: disabled, its object deactivated, destroyed or unloaded.
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    /// On the copy, after its references were remapped and before its created callback.
    protected virtual void OnCopied() { }
    // The engine calls the callbacks through these, so overrides everywhere are plain "protected override".
    internal void RunOnCreated() => OnCreated();
    internal void RunOnEnabled() => OnEnabled();
    internal void RunOnFirstFrame() => OnFirstFrame();
    internal void RunUpdate() => Update();
    internal void RunPhysicsStep() => PhysicsStep();
    internal void RunAfterAnimation() => AfterAnimation();
    internal void RunOnInverseKinematics(int layer) => OnInverseKinematics(layer);
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunOnDisabled() => OnDisabled();
    internal void RunOnDestroyed() => OnDestroyed();
    internal void RunOnCopied() => OnCopied();
}

/// Runs this type's created and enabled callbacks before (lower) or after (higher) others in the same batch.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
