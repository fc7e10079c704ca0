using System.Text;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: one current state whose time advances
/// each frame, triggers that move it along the controller's transitions, and direct jumps with
/// <see cref="Play(string, float)"/>. States and triggers are named by strings or by their 32-bit
/// hash (<see cref="StringToHash"/>). A disabled animator stands still and keeps its triggers.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<int> _triggers = new();
    private AnimatorController? _controller;
    private AnimatorState? _current;
    private float _time;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _triggers.Clear();
            _time = 0f;
            _current = value?.DefaultState is { } name ? value.FindState(StringToHash(name)) : null;
        }
    }

    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _current?.Name;

    public int CurrentStateHash => _current?.Hash ?? 0;

    /// <summary>Progress through the current state: 0 at its start, 1 at its end, above 1 for later loops.</summary>
    public float NormalizedTime => _current is { Length: > 0f } s ? _time / s.Length : 0f;

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    /// <summary>
    /// The 32-bit hash that names a state or trigger: FNV-1a over the name's UTF-8 bytes. It is the
    /// same in every run and on every machine, so hashes can be stored and compared.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        Span<byte> buffer = stackalloc byte[256];
        ReadOnlySpan<byte> bytes = Encoding.UTF8.GetByteCount(name) <= buffer.Length
            ? buffer[..Encoding.UTF8.GetBytes(name, buffer)]
            : Encoding.UTF8.GetBytes(name);
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= prime;
        }

        return unchecked((int)hash);
    }

    public bool HasState(int stateHash) => _controller?.FindState(stateHash) is not null;

    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime);

    /// <summary>Jumps to a state at once; an unknown state is reported to the log and changes nothing.</summary>
    public void Play(int stateHash, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateHash);
        if (state is null)
        {
            if (IsAwake) Scene.Host.Log.Warning($"Animator on '{GameObject.Name}' has no state with hash {stateHash}.");
            return;
        }

        Enter(state, normalizedTime);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition of the current state uses it, or it is reset.</summary>
    public void SetTrigger(int hash) => _triggers.Add(hash);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    public bool IsTriggerSet(int hash) => _triggers.Contains(hash);

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds: triggers first, then time and events.</summary>
    internal void Advance(float deltaTime)
    {
        if (_controller is null) return;
        if (_current is null && _controller.DefaultState is { } start) _current = _controller.FindState(StringToHash(start));
        if (_current is null) return;

        if (TryTakeTransition()) return;

        var state = _current;
        // A state that has played to its end and has nowhere to go holds its last pose.
        if (!state.Loop && _time >= state.Length) return;
        var before = NormalizedTime;
        _time += deltaTime * Speed;
        var after = NormalizedTime;
        FireEvents(state, before, after);
        if (!ReferenceEquals(state, _current)) return;

        if (!state.Loop && after >= 1f)
        {
            var next = state.Next is null ? null : _controller.FindState(StringToHash(state.Next));
            if (next is not null) Enter(next, 0f);
            else _time = state.Length;
        }
    }

    private bool TryTakeTransition()
    {
        if (_triggers.Count == 0) return false;
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && t.FromHash != _current!.Hash) continue;
            if (!_triggers.Contains(t.TriggerHash)) continue;
            var target = _controller.FindState(t.ToHash);
            if (target is null) continue;
            _triggers.Remove(t.TriggerHash);
            Enter(target, 0f);
            return true;
        }

        return false;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _current = state;
        _time = normalizedTime * state.Length;
        StateEntered?.Invoke(state.Name);
    }

    private static void FireEvents(AnimatorState state, float before, float after)
    {
        var events = state.Events;
        if (events.Count == 0 || after <= before) return;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (state.Loop)
            {
                // Once for every pass through the event's point: each k with before <= point + k < after.
                var passes = (int)MathF.Ceiling(after - e.NormalizedTime) - (int)MathF.Ceiling(before - e.NormalizedTime);
                for (var n = 0; n < passes; n++) e.Callback();
            }
            else if (before <= e.NormalizedTime && (e.NormalizedTime < after || after >= 1f))
            {
                e.Callback();
            }
        }
    }
}
