namespace Gloop.Engine.Rendering;

/// <summary>A callback fired when a state's playback passes a point of its length.</summary>
public sealed record AnimationEvent(float NormalizedTime, Action Callback);

/// <summary>One state of an animation controller: a named clip of a given length.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();

    public AnimatorState(string name, float length = 1f, bool loop = false, string? next = null)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
        Next = next;
    }

    public string Name { get; }

    public int Hash { get; }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>The state to move on to when a non-looping state has played to its end, if any.</summary>
    public string? Next { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Calls <paramref name="callback"/> whenever playback passes <paramref name="normalizedTime"/> (0 to 1).</summary>
    public AnimatorState AddEvent(float normalizedTime, Action callback)
    {
        _events.Add(new AnimationEvent(normalizedTime, callback));
        return this;
    }
}

/// <summary>A move from one state (or from any state) to another when a trigger is set.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To)
{
    public int FromHash { get; } = From is null ? 0 : Animator.StringToHash(From);

    public int TriggerHash { get; } = Animator.StringToHash(Trigger);

    public int ToHash { get; } = Animator.StringToHash(To);
}

/// <summary>The states and trigger transitions an <see cref="Animator"/> plays; shareable between animators.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The state an animator enters when it starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddState(AnimatorState state)
    {
        if (FindState(state.Hash) is not null) throw new ArgumentException($"The controller '{Name}' already has a state named '{state.Name}'.", nameof(state));
        _states.Add(state);
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddState(string name, float length = 1f, bool loop = false, string? next = null) =>
        AddState(new AnimatorState(name, length, loop, next));

    /// <summary>Adds a transition; a null <paramref name="from"/> means from any state.</summary>
    public AnimatorController AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add(new AnimatorTransition(from, trigger, to));
        return this;
    }

    public AnimatorState? FindState(int hash)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Hash == hash) return _states[i];
        }

        return null;
    }
}
