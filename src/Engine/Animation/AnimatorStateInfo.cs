using System.Globalization;
namespace Engine.Animation;

/// <summary>
/// What a layer's current state was at a moment: which state, its normalised time (time in the state
/// over the clip length: 0 on entry, 1 at the end of the first pass, growing past 1), its clip length
/// and whether the clip loops.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
    }

    /// <summary>The state's name; empty when the animator has no controller.</summary>
    public string name => _state?.Name ?? "";

    public float normalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip.</summary>
    public float length => _state?.Clip.Length ?? 0f;

    public bool loop => _state?.Clip.Loop ?? false;

    public float speed => _state?.Speed ?? 0f;

    /// <summary>True when the state has exactly this name (case counts: "Run" is not "run").</summary>
    public bool IsName(string stateName) => _state is not null && string.Equals(_state.Name, stateName, StringComparison.Ordinal);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{name} {normalizedTime:0.###}");
}
