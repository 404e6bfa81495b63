/*
 * Advances each layer's states by one frame, mixes the layers into a single pose and writes it to
 * the parts. Animate drives it: AdvanceLayer moves the slots in runs and may start a fade,
 * ApplyPose then samples those same slots, and the events gathered on the way go out last. Slot
 * times are normalised (1 is one pass of the motion) and are not wrapped. Bind must have sized
 * runs and values for the controller, and FindParts the pose buffers for the parts, before a frame
 * runs.
 */
using System.Numerics;

namespace Skyline.Platform;

// The per-frame half of the animator: state machines, sampling and layer blending, clip events.
public sealed partial class Animator
{
    /// Advances the state machines by dt, poses the parts and delivers the clip events passed on the way.
    internal void Animate(float dt)
    {
        if (controller is null || runs.Length == 0) return;
        pendingEvents.Clear();
        float step = dt * speed;
        // A zero or negative step freezes times, fades and transitions, yet the pose is still
        // rebuilt, so parameter and layer weight changes show while paused.
        if (step > 0f)
            for (int li = 0; li < runs.Length; li++) AdvanceLayer(li, step);
        ApplyPose();
        // Delivered after posing so handlers see this frame's pose, and may Play or cross-fade freely.
        for (int i = 0; i < pendingEvents.Count; i++)
        {
            // Tested before each event because a handler may destroy or disable the owner; the
            // remaining events are then dropped.
            if (!Owner.Exists() || !Enabled) break;
            var e = pendingEvents[i];
            MessageDispatcher.Send(Owner, e.Method, e.Argument);
        }
        pendingEvents.Clear();
    }

    private void AdvanceLayer(int li, float dt)
    {
        var run = runs[li];
        var layer = controller!.layers[li];
        // Transitions are not checked during a fade, nor on the frame that ends it, so a layer's
        // next automatic move starts a frame later at the earliest.
        if (run.Fading)
        {
            run.FadeElapsed += dt;
            AdvanceSlot(layer, ref run.Current, dt);
            AdvanceSlot(layer, ref run.Next, dt);
            if (run.FadeElapsed >= run.FadeDuration)
            {
                // Copying the slot keeps the time the target gained while fading in, so its motion
                // does not jump.
                run.Current = run.Next;
                run.Next.State = -1;
                run.Fading = false;
            }
            return;
        }
        AdvanceSlot(layer, ref run.Current, dt);
        CheckTransitions(li, layer, run);
    }

    private void AdvanceSlot(AnimatorLayer layer, ref Slot slot, float dt)
    {
        if (slot.State < 0) return;
        var state = layer.states[slot.State];
        float length = MotionLength(state.Motion);
        float from = slot.Time;
        // With dt 0.02, speed 1.5 and length 0.6 the time grows by 0.05.
        float to = from + dt * state.Speed / length;
        var clip = EventSource(state.Motion);
        clip?.CollectEvents(from, to, slot.Fresh, pendingEvents);
        slot.Time = to;
        slot.Fresh = false;
    }

    private void CheckTransitions(int li, AnimatorLayer layer, LayerRun run)
    {
        var current = run.Current.State >= 0 ? layer.states[run.Current.State] : null;
        var any = layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Skipping the current state stops a condition that stays true from restarting it
            // every frame.
            if (t.To == current || !Holds(t, run.Current.Time)) continue;
            StartFade(li, t.To.Index, t.Duration, t.Offset);
            return;
        }
        if (current is null) return;
        var own = current.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Holds(t, run.Current.Time)) continue;
            StartFade(li, t.To.Index, t.Duration, t.Offset);
            return;
        }
    }

    private bool Holds(AnimatorTransition t, float time)
    {
        var conditions = t.conditions;
        // A transition with nothing to wait for leaves when its state ends.
        float? exit = t.ExitTime ?? (conditions.Count == 0 ? 1f : null);
        // Time keeps counting past 1, so an exit time of 0.9 still holds at 1.3 and a condition
        // met late can fire then.
        if (exit.HasValue && time < exit.Value) return false;
        for (int i = 0; i < conditions.Count; i++)
        {
            // Freeze on the controller fills parameterIndices in step with conditions, so one
            // index serves both.
            float v = values[t.parameterIndices[i]];
            var c = conditions[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                _ => MathF.Abs(v - c.Threshold) >= 1e-4f,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float MotionLength(Motion? motion) => motion switch
    {
        AnimationClip clip => clip.Length,
        BlendTree1D blend => MathF.Max(1e-3f, blend.LengthAt(ParameterValue(blend.Parameter))),
        _ => 1f,
    };

    /// The clip whose events a state fires: a blend fires those of its strongest child only, so footsteps of
    /// the walk and the run never both sound.
    private AnimationClip? EventSource(Motion? motion)
    {
        if (motion is AnimationClip clip) return clip;
        if (motion is not BlendTree1D blend) return null;
        blend.Pick(ParameterValue(blend.Parameter), out int a, out int b, out float w);
        // w is the share of b, so an even 0.5 picks a.
        return blend.clips[w > 0.5f ? b : a];
    }

    private float ParameterValue(string name)
    {
        int i = controller!.ParameterIndex(name);
        return i >= 0 ? values[i] : 0f;
    }

    // ---- Pose -----------------------------------------------------------------------------------------------

    private void ApplyPose()
    {
        int n = parts.Length;
        if (n == 0) return;
        // Identity means the rest rotation, which is what a part no layer poses ends up with.
        for (int b = 0; b < n; b++) pose[b] = Quaternion.Identity;
        var offset = Vector3.Zero;
        for (int li = 0; li < runs.Length; li++)
        {
            var run = runs[li];
            float weight = li == 0 ? 1f : run.Weight;
            if (weight <= 0f) continue;
            var layer = controller!.layers[li];
            bool a = SampleSlot(layer, run.Current, bufferA, out var offsetA);
            var offsetB = Vector3.Zero;
            bool b = run.Fading && SampleSlot(layer, run.Next, bufferB, out offsetB);
            if (!a && !b) continue;
            // Each bone mixes the outgoing and incoming state by the fade, counting only states that pose it; a
            // bone neither poses keeps what the layers below gave it.
            uint maskA = a ? layer.Mask.Bits & layer.states[run.Current.State].Mask.Bits : 0u;
            uint maskB = b ? layer.Mask.Bits & layer.states[run.Next.State].Mask.Bits : 0u;
            float f = run.Fading ? run.FadeProgress : 0f;
            float fa = 1f - f, fb = f;
            // The extra pass at k == n mixes the position offset, using the mask bit of part 0.
            for (int k = 0; k <= n; k++)
            {
                int bit = k == n ? 0 : k;
                float wa = (maskA & (1u << bit)) != 0 ? fa : 0f;
                float wb = (maskB & (1u << bit)) != 0 ? fb : 0f;
                float sum = wa + wb;
                if (sum <= 0f) continue;
                // If only the incoming state poses a bone and f is 0.25, sum is 0.25, so at layer
                // weight 1 the bone takes a quarter of bufferB over the layers below. If both pose
                // it, sum is 1 and the quarter goes into the Slerp between them.
                float w = weight * sum;
                bool full = w >= 0.9999f;
                if (k == n)
                {
                    var o = wb <= 0f ? offsetA : wa <= 0f ? offsetB : Vector3.Lerp(offsetA, offsetB, wb / sum);
                    offset = full ? o : Vector3.Lerp(offset, o, w);
                    continue;
                }
                var q = wb <= 0f ? bufferA[k] : wa <= 0f ? bufferB[k] : Quaternion.Slerp(bufferA[k], bufferB[k], wb / sum);
                pose[k] = full ? q : Quaternion.Slerp(pose[k], q, w);
            }
        }
        bool limp = ragdoll is not null && ragdoll.IsOn && ragdollParts.Length == n;
        for (int k = 0; k < n; k++)
        {
            var part = parts[k];
            if (part is null || part.IsDestroyed || (limp && ragdollParts[k])) continue;
            // Built from the stored rest rotation each frame, so nothing accumulates.
            part.LocalRotation = restRotations[k] * pose[k];
        }
        var first = parts[0];
        if (first is not null && !first.IsDestroyed && !(limp && ragdollParts[0])) first.LocalPosition = restOffsetBase + offset;
    }

    /// <summary>
    /// On false the buffer keeps old data, so callers must not read it.
    /// </summary>
    private bool SampleSlot(AnimatorLayer layer, Slot slot, Quaternion[] into, out Vector3 offset)
    {
        offset = Vector3.Zero;
        if (slot.State < 0) return false;
        var motion = layer.states[slot.State].Motion;
        switch (motion)
        {
            case AnimationClip clip:
                SampleClip(clip, slot.Time, into, out offset);
                return true;
            case BlendTree1D blend:
                blend.Pick(ParameterValue(blend.Parameter), out int a, out int b, out float w);
                SampleClip(blend.clips[a], slot.Time, into, out offset);
                if (a == b || w <= 0f) return true;
                // Both clips are sampled at the same normalised time, which keeps their cycles in
                // step. bufferC is scratch here, so it must not be passed as into.
                SampleClip(blend.clips[b], slot.Time, bufferC, out var offsetB);
                for (int k = 0; k < into.Length; k++) into[k] = Quaternion.Slerp(into[k], bufferC[k], w);
                offset = Vector3.Lerp(offset, offsetB, w);
                return true;
            default:
                return false;
        }
    }

    private static void SampleClip(AnimationClip clip, float time, Quaternion[] into, out Vector3 offset)
    {
        // Buffers are reused, so parts beyond the clip's count are reset or they would show an
        // earlier clip's rotations.
        for (int k = clip.PartCount; k < into.Length; k++) into[k] = Quaternion.Identity;
        clip.Sample(time, into, out offset);
    }
}
