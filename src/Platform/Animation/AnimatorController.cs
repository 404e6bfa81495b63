namespace Skyline.Platform;

public enum AnimatorParameterType { Float, Int, Bool }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// A test of one parameter that a transition waits for.
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// A named state of a layer: it plays a clip or a blend (or nothing: an empty state lets the layers below show).
public sealed class AnimatorState
{
    public string Name { get; }
    public string FullName { get; internal set; } = "";
    public Motion? Motion { get; set; }
    /// Playback speed multiplier.
    public float Speed { get; set; } = 1f;
    /// The bones this state poses, within its layer's mask (an aim that leaves the legs to the layers below).
    public BoneMask Mask { get; set; } = BoneMask.All;
    /// Index within its layer.
    public int Index { get; internal set; }
    public readonly List<AnimatorTransition> transitions = [];

    public AnimatorState(string name, Motion? motion)
    {
        Name = name;
        Motion = motion;
    }
}

/// A move from one state (or from any state) to another when its conditions hold and, when it has an exit time,
/// once the source reached that normalised time. Duration is in seconds.
public sealed class AnimatorTransition
{
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float Duration { get; private set; }
    public float Offset { get; private set; }
    public float? ExitTime { get; private set; }
    public readonly List<AnimatorCondition> conditions = [];
    internal int[] parameterIndices = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        From = from;
        To = to;
        Duration = duration;
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string boolParameter) => When(boolParameter, ConditionMode.If);
    public AnimatorTransition IfNot(string boolParameter) => When(boolParameter, ConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float value) => When(parameter, ConditionMode.Greater, value);
    public AnimatorTransition Less(string parameter, float value) => When(parameter, ConditionMode.Less, value);
    public AnimatorTransition Is(string intParameter, int value) => When(intParameter, ConditionMode.Equals, value);
    public AnimatorTransition IsNot(string intParameter, int value) => When(intParameter, ConditionMode.NotEqual, value);

    /// Waits until the source state's normalised time reaches exitTime.
    public AnimatorTransition AtExit(float exitTime = 1f)
    {
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition StartingAt(float normalisedOffset)
    {
        Offset = normalisedOffset;
        return this;
    }
}

/// One layer: a weight, a bone mask, its states and transitions. Layers above override the ones below on the bones
/// of their mask, in proportion to their weight.
public sealed class AnimatorLayer
{
    public string Name { get; }
    public int Index { get; internal set; }
    public float DefaultWeight { get; set; } = 1f;
    public BoneMask Mask { get; set; } = BoneMask.All;
    public readonly List<AnimatorState> states = [];
    public readonly List<AnimatorTransition> anyStateTransitions = [];
    public AnimatorState? DefaultState { get; set; }

    internal AnimatorLayer(string name) => Name = name;

    public AnimatorState AddState(string name, Motion? motion = null, float speed = 1f, BoneMask? mask = null)
    {
        if (states.Any(s => s.Name == name)) throw new InvalidOperationException($"Layer \"{Name}\" already has a state \"{name}\".");
        var state = new AnimatorState(name, motion) { Index = states.Count, FullName = $"{Name}.{name}", Speed = speed, Mask = mask ?? BoneMask.All };
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// An empty state: the layer adds nothing while it is current.
    public AnimatorState AddEmpty(string name = "Empty") => AddState(name);

    public AnimatorState? State(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration = 0.2f)
    {
        var t = new AnimatorTransition(from, to, duration);
        from.transitions.Add(t);
        return t;
    }

    /// A transition taken from whichever state is current (never into the state already playing).
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.2f)
    {
        var t = new AnimatorTransition(null, to, duration);
        anyStateTransitions.Add(t);
        return t;
    }
}

/// The shared description of a character kind's animation: parameters and layers of states. Built in code; many
/// animators can use one controller, and an animator can swap its controller at run time.
public sealed class AnimatorController
{
    public string Name { get; }
    public readonly List<AnimatorParameter> parameters = [];
    public readonly List<AnimatorLayer> layers = [];
    private readonly Dictionary<string, int> parameterIndex = [];
    private readonly Dictionary<string, AnimatorState> stateByName = [];
    private bool frozen;

    public AnimatorController(string name) => Name = name;

    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (parameterIndex.ContainsKey(name)) return this;
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        frozen = false;
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f, BoneMask? mask = null)
    {
        var layer = new AnimatorLayer(name) { Index = layers.Count, DefaultWeight = weight, Mask = mask ?? BoneMask.All };
        layers.Add(layer);
        frozen = false;
        return layer;
    }

    /// The layer at index, adding empty layers up to it so the game's layer numbers hold.
    public AnimatorLayer Layer(int index, string name, float weight = 1f, BoneMask? mask = null)
    {
        while (layers.Count < index) AddLayer($"Layer{layers.Count}", 0f).AddEmpty();
        if (index < layers.Count) return layers[index];
        return AddLayer(name, weight, mask);
    }

    public int ParameterIndex(string name)
    {
        Freeze();
        return parameterIndex.TryGetValue(name, out int i) ? i : -1;
    }

    public int LayerIndex(string name)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == name) return i;
        return -1;
    }

    /// A state by "Layer.State" or bare name (the lowest layer holding it), or within one layer when layer is given.
    public AnimatorState? FindState(string name, int layer = -1)
    {
        Freeze();
        if (layer >= 0)
        {
            if (layer >= layers.Count) return null;
            var inLayer = layers[layer].State(name);
            if (inLayer is not null) return inLayer;
            return stateByName.TryGetValue(name, out var qualified) && layers[layer].states.Contains(qualified) ? qualified : null;
        }
        return stateByName.TryGetValue(name, out var s) ? s : null;
    }

    public int LayerOf(AnimatorState state)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].states.Contains(state)) return i;
        return -1;
    }

    /// Resolves names to indices; runs once after the controller was built and again after later additions.
    internal void Freeze()
    {
        if (frozen) return;
        frozen = true;
        stateByName.Clear();
        foreach (var layer in layers)
            foreach (var s in layer.states)
            {
                s.FullName = $"{layer.Name}.{s.Name}";
                stateByName[s.FullName] = s;
                stateByName.TryAdd(s.Name, s);
            }
        foreach (var layer in layers)
        {
            foreach (var s in layer.states)
                foreach (var t in s.transitions) Resolve(t);
            foreach (var t in layer.anyStateTransitions) Resolve(t);
        }
    }

    private void Resolve(AnimatorTransition t)
    {
        t.parameterIndices = new int[t.conditions.Count];
        for (int i = 0; i < t.conditions.Count; i++)
        {
            if (!parameterIndex.TryGetValue(t.conditions[i].Parameter, out int index))
                throw new InvalidOperationException($"Controller \"{Name}\" has no parameter \"{t.conditions[i].Parameter}\".");
            t.parameterIndices[i] = index;
        }
    }
}
