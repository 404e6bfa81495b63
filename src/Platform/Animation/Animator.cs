using System.Numerics;

namespace Skyline.Platform;

/// Plays an AnimatorController on a character's bones (or a prop's parts): parameters, layers, states, cross-fades
/// and clip events. Posed in the engine's animation stage; disabled, it leaves the bones alone and fires nothing.
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    /// Playback speed of every layer.
    public float speed = 1f;

    private SceneObject[] parts = [];
    private Quaternion[] restRotations = [];
    private Vector3 restOffsetBase;
    private HumanRig? rig;
    private Ragdoll? ragdoll;
    // Parts that carry a ragdoll body: while the ragdoll is on, physics poses them and the animator leaves them be.
    private bool[] ragdollParts = [];

    private float[] values = [];
    private LayerRun[] runs = [];
    private Quaternion[] pose = [], bufferA = [], bufferB = [], bufferC = [];
    private readonly List<ClipEvent> pendingEvents = [];

    private struct Slot
    {
        public int State;
        public float Time;
        public bool Fresh;
    }

    private sealed class LayerRun
    {
        public float Weight;
        public Slot Current;
        public Slot Next;
        public bool Fading;
        public float FadeElapsed;
        public float FadeDuration;
        public float FadeProgress => FadeDuration > 0f ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 1f;
    }

    /// The controller asset; assigning one (also at run time) restarts every layer in its default state with
    /// default parameter values.
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Bind();
        }
    }

    public HumanRig? Rig => rig;
    public int LayerCount => runs.Length;
    public bool IsHuman => rig.Exists();

    protected override void OnCreated() => FindParts();

    protected override void OnEnabled()
    {
        if (parts.Length == 0) FindParts();
        Engine.Current?.Service<AnimationSystem>().Register(this);
    }

    protected override void OnDisabled() => Engine.Current?.Service<AnimationSystem>().Unregister(this);

    protected override void OnCopied()
    {
        pendingEvents.Clear();
        FindParts();
        Bind();
    }

    /// Takes the bones of the HumanRig on this object (or the parts of its AnimatedParts) as the animated parts.
    public void FindParts()
    {
        rig = Owner.Get<HumanRig>();
        if (rig is not null) parts = rig.bones;
        else if (Owner.TryGet<AnimatedParts>(out var props)) parts = props.parts;
        else parts = [];
        restRotations = new Quaternion[parts.Length];
        for (int i = 0; i < parts.Length; i++) restRotations[i] = parts[i].Exists() ? parts[i].LocalRotation : Quaternion.Identity;
        restOffsetBase = rig is not null ? rig.hipsRestPosition : parts.Length > 0 && parts[0].Exists() ? parts[0].LocalPosition : Vector3.Zero;
        pose = new Quaternion[parts.Length];
        bufferA = new Quaternion[parts.Length];
        bufferB = new Quaternion[parts.Length];
        bufferC = new Quaternion[parts.Length];
        BindRagdoll(Owner.Get<Ragdoll>());
    }

    /// Takes the ragdoll on this object's skeleton: while it is on, its bones are not posed.
    internal void BindRagdoll(Ragdoll? on)
    {
        ragdoll = on;
        ragdollParts = new bool[parts.Length];
        if (on is null) return;
        for (int i = 0; i < parts.Length; i++) ragdollParts[i] = parts[i].Exists() && on.HasBone(parts[i]);
    }

    private void Bind()
    {
        runs = [];
        values = [];
        if (controller is null) return;
        controller.Freeze();
        values = new float[controller.parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = controller.parameters[i].DefaultValue;
        runs = new LayerRun[controller.layers.Count];
        for (int i = 0; i < runs.Length; i++)
        {
            var layer = controller.layers[i];
            runs[i] = new LayerRun
            {
                Weight = i == 0 ? 1f : layer.DefaultWeight,
                Current = new Slot { State = layer.DefaultState?.Index ?? -1, Fresh = true },
                Next = new Slot { State = -1 },
            };
        }
    }

    // ---- Parameters ---------------------------------------------------------------------------------------
    // Unknown names are ignored, so a behaviour can write parameters a swapped controller does not have.

    public bool HasParameter(string name) => controller is not null && controller.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) => Write(name, value);
    public void SetInteger(string name, int value) => Write(name, value);
    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f);

    /// Moves a float towards value with exponential smoothing over dampTime seconds.
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float current = GetFloat(name);
        float k = dampTime > 0f ? 1f - MathF.Exp(-deltaTime / dampTime) : 1f;
        Write(name, current + (value - current) * k);
    }

    public float GetFloat(string name) => Read(name);
    public int GetInteger(string name) => (int)MathF.Round(Read(name));
    public bool GetBool(string name) => Read(name) != 0f;

    private void Write(string name, float value)
    {
        if (controller is null) return;
        int i = controller.ParameterIndex(name);
        if (i >= 0 && i < values.Length) values[i] = value;
    }

    private float Read(string name)
    {
        if (controller is null) return 0f;
        int i = controller.ParameterIndex(name);
        return i >= 0 && i < values.Length ? values[i] : 0f;
    }

    // ---- Layers -------------------------------------------------------------------------------------------

    public float GetLayerWeight(int layer) => (uint)layer < (uint)runs.Length ? runs[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)runs.Length && layer > 0) runs[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string name) => controller?.LayerIndex(name) ?? -1;
    public string GetLayerName(int layer) => controller is not null && (uint)layer < (uint)controller.layers.Count ? controller.layers[layer].Name : "";

    public bool HasState(string name, int layer = -1) => controller?.FindState(name, layer) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        (uint)layer < (uint)runs.Length ? Info(layer, runs[layer].Current) : default;

    /// The state a cross-fade is going to (invalid when the layer is not fading).
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        (uint)layer < (uint)runs.Length && runs[layer].Fading ? Info(layer, runs[layer].Next) : default;

    public bool IsInTransition(int layer) => (uint)layer < (uint)runs.Length && runs[layer].Fading;

    private AnimatorStateInfo Info(int layer, Slot slot)
    {
        if (slot.State < 0 || controller is null) return default;
        var state = controller.layers[layer].states[slot.State];
        return new AnimatorStateInfo(state, slot.Time, MotionLength(state.Motion));
    }

    // ---- Playing ------------------------------------------------------------------------------------------

    /// Switches a layer to a state at once. With no time given a state already playing keeps going; with a time it
    /// restarts there. Returns false when no such state exists.
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NaN)
    {
        if (!Resolve(stateName, layer, out int li, out var state)) return false;
        var run = runs[li];
        if (float.IsNaN(normalizedTime) && run.Current.State == state.Index)
        {
            if (run.Fading) { run.Fading = false; run.Next.State = -1; }
            return true;
        }
        run.Fading = false;
        run.Next.State = -1;
        run.Current = new Slot { State = state.Index, Time = float.IsNaN(normalizedTime) ? 0f : normalizedTime, Fresh = true };
        return true;
    }

    /// Blends a layer into a state over duration seconds of game time, starting it at normalizedTime.
    public bool CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!Resolve(stateName, layer, out int li, out var state)) return false;
        StartFade(li, state.Index, duration, normalizedTime);
        return true;
    }

    public bool CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) =>
        CrossFadeInFixedTime(stateName, duration, layer, normalizedTime);

    private bool Resolve(string name, int layer, out int layerIndex, out AnimatorState state)
    {
        layerIndex = -1;
        state = null!;
        if (controller is null || runs.Length == 0) return false;
        var found = controller.FindState(name, layer);
        if (found is null) return false;
        layerIndex = layer >= 0 ? layer : controller.LayerOf(found);
        state = found;
        return layerIndex >= 0;
    }

    private void StartFade(int li, int stateIndex, float duration, float offset)
    {
        var run = runs[li];
        if (!(duration > 0f))
        {
            run.Fading = false;
            run.Next.State = -1;
            run.Current = new Slot { State = stateIndex, Time = offset, Fresh = true };
            return;
        }
        if (run.Fading)
        {
            if (run.Next.State == stateIndex) return;
            // The stronger side of the running fade becomes the source of the new one.
            if (run.FadeProgress > 0.5f) run.Current = run.Next;
        }
        run.Next = new Slot { State = stateIndex, Time = offset, Fresh = true };
        run.Fading = true;
        run.FadeElapsed = 0f;
        run.FadeDuration = duration;
    }
}
