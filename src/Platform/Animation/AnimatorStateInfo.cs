namespace Skyline.Platform;

/// What a layer is playing: the state, its normalised time (past 1 when a clip that does not loop has finished,
/// counting cycles for a loop) and its length in seconds.
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        this.state = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    public bool IsValid => state is not null;
    public string Name => state?.Name ?? "";
    public string FullName => state?.FullName ?? "";
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop => state?.Motion?.Loop ?? false;

    /// True for the state's bare name or its "Layer.State" name.
    public bool IsName(string name) => state is not null && (state.Name == name || state.FullName == name);
}
