namespace Ostrel.Engine.Animation;

/// <summary>What a layer of an animator is playing.</summary>
public readonly struct AnimatorStateInfo(int shortNameHash, float length, float normalizedTime, bool loop)
{
    public int ShortNameHash { get; } = shortNameHash;

    /// <summary>Seconds of one pass of the state.</summary>
    public float Length { get; } = length;

    /// <summary>Passes played so far: 0 at the start, 1 at the end of the first pass, and on beyond 1.</summary>
    public float NormalizedTime { get; } = normalizedTime;

    public bool Loop { get; } = loop;

    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
