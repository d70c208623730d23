using System.Collections;

namespace CityFare.Platform.Engine;

/// <summary>
/// The body of a delayed call: yields its wait once, then makes the call and ends, as an iterator
/// written <c>yield return wait; then(state);</c> would. The scheduler keeps it with its routine
/// and fills it again for the next call, so a delayed call allocates nothing.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    private WaitSeconds? _wait;
    private Action<object?>? _then;
    private object? _state;
    private bool _waited;
    private bool _ended;

    public object? Current => _waited && !_ended ? _wait : null;

    public void Set(WaitSeconds wait, Action<object?> then, object? state)
    {
        _wait = wait;
        _then = then;
        _state = state;
        _waited = false;
        _ended = false;
    }

    public bool MoveNext()
    {
        if (_ended)
        {
            return false;
        }
        if (!_waited)
        {
            _waited = true;
            return true;
        }
        _ended = true;
        var (then, state) = (_then, _state);
        Clear();
        then!(state);
        return false;
    }

    /// <summary>Lets go of the call and its state (a stopped or finished routine keeps no objects alive).</summary>
    public void Clear()
    {
        _then = null;
        _state = null;
    }

    public void Reset() => throw new NotSupportedException("A delayed call runs once per start.");
}
