namespace Ostrel.Engine.Animation;

/// <summary>A named state: how long it lasts, whether it repeats, and the clip it plays.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, AnimationClip? clip = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (length < 0f || float.IsNaN(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A state's length is zero or more seconds.");
        }

        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = length;
        Clip = clip;
        Loop = loop;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public AnimationClip? Clip { get; }

    public bool Loop { get; }

    /// <summary>Where in the clip a state that has run for <paramref name="time"/> seconds is.</summary>
    internal float ClipTime(float time)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        return Loop ? time % Length : MathF.Min(time, Length);
    }
}
