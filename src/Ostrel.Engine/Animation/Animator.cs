using System.Collections.Immutable;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Animation;

/// <summary>
/// An animation controller with named states on one layer. <see cref="Play(int, int)"/> asks for a state;
/// the request takes effect at the next <see cref="Update(float)"/> (<c>Update(0)</c> makes it current at
/// once). The current state's clip poses the animator's own transform. Ticked every frame in scaled time.
/// </summary>
public partial class Animator : Component
{
    // Often one table shared by many animators (every block's model of a level): never changed in place.
    private ImmutableArray<AnimatorState> _states = [];
    private AnimatorState? _current;
    private AnimatorState? _requested;
    private float _time;

    /// <summary>The states in the order they were added; the first is the one the animator enters by itself.</summary>
    public ImmutableArray<AnimatorState> States => _states;

    /// <summary>The hash of a state name, as <c>Play</c> takes it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and platforms, unlike string.GetHashCode.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.NameHash) is not null)
        {
            throw new ArgumentException($"Animator on {Describe()} already has a state named \"{state.Name}\".", nameof(state));
        }

        _states = _states.Add(state);
        return state;
    }

    /// <summary>
    /// Takes a whole table of states at once, in place of any added before, and starts over from its first
    /// state; the table is shared, not copied, so animators built from one template cost nothing for it.
    /// </summary>
    public void UseStates(ImmutableArray<AnimatorState> states)
    {
        if (states.IsDefault)
        {
            throw new ArgumentException("A state table must be made.", nameof(states));
        }

        for (var i = 0; i < states.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(states[i], nameof(states));
            for (var j = 0; j < i; j++)
            {
                if (states[j].NameHash == states[i].NameHash)
                {
                    throw new ArgumentException($"Animator on {Describe()} cannot take two states named \"{states[i].Name}\".", nameof(states));
                }
            }
        }

        // As a newly made animator: the first state is entered at the next update.
        _states = states;
        _current = null;
        _requested = null;
    }

    public AnimatorState AddState(string name, float length, AnimationClip? clip = null, bool loop = false) =>
        AddState(new AnimatorState(name, length, clip, loop));

    public bool HasState(int stateNameHash) => FindState(stateNameHash) is not null;

    /// <summary>
    /// Plays the state from its start at the next update. <paramref name="layer"/> -1 means any layer;
    /// this animator has only layer 0.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1)
    {
        if (layer is not (-1 or 0))
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animator on {Describe()} has only layer 0.");
        }

        _requested = FindState(stateNameHash)
            ?? throw new ArgumentException($"Animator on {Describe()} has no state with hash {stateNameHash}.", nameof(stateNameHash));
        KeepFramesComing();
    }

    public void Play(string stateName, int layer = -1) => Play(StringToHash(stateName), layer);

    /// <summary>Enters a requested state, advances the current one by <paramref name="deltaTime"/> seconds and poses the transform.</summary>
    public void Update(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "An animator only moves forward in time.");
        }

        if (_requested is not null)
        {
            _current = _requested;
            _requested = null;
            _time = 0f;
        }
        else if (_current is null)
        {
            if (_states.Length == 0)
            {
                return;
            }

            _current = _states[0];
            _time = 0f;
        }
        else
        {
            _time += deltaTime;
        }

        if (SceneObject is not null && _current.Clip is { } clip)
        {
            clip.Sample(Transform, _current.ClipTime(_time));

            // A clip still playing poses the transform anew next frame; a finished one holds its pose, and
            // so does one whose time stands still (a paused replay).
            if ((_current.Loop || _time < _current.Length) && Clock.TimeScale > 0f)
            {
                KeepFramesComing();
            }
        }
    }

    /// <summary>The state layer <paramref name="layerIndex"/> is in; a default value before the first update.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, $"Animator on {Describe()} has only layer 0.");
        }

        return _current is null
            ? default
            : new AnimatorStateInfo(_current.NameHash, _current.Length, _current.Length > 0f ? _time / _current.Length : 1f, _current.Loop);
    }

    protected internal override void Update() => Update(Clock.DeltaTime);

    private void KeepFramesComing()
    {
        // The animator's own run; one made without a run (a bare test object) has nobody to tell.
        var context = SceneObject?.World.ContextOrNull ?? EngineContext.CurrentOrNull;
        context?.Activity.KeepAwake();
    }

    private AnimatorState? FindState(int hash)
    {
        foreach (var state in _states)
        {
            if (state.NameHash == hash)
            {
                return state;
            }
        }

        return null;
    }

    private string Describe() => SceneObject?.Name ?? "(unattached)";
}
