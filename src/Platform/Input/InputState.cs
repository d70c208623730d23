using System.Numerics;

namespace CityFare.Platform.Input;

/// <summary>
/// Input as the game sees it for one frame. A host writes the current state before each
/// frame (<see cref="SetKey"/> and friends); the engine turns it into held / pressed /
/// released answers at the start of the frame. A host that also gets the window's key and
/// button events queues them (<see cref="QueueKeyEvent"/>, <see cref="QueueMouseButtonEvent"/>):
/// each frame then takes the next change from the queue, so a press and release that both
/// came between two frames are still a press in one frame and a release in the next.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly bool[] _keysNext = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysPrev = new bool[KeyCount];
    private readonly bool[] _padNext = new bool[PadButtonCount];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _padPrev = new bool[PadButtonCount];
    private readonly bool[] _mouseNext = new bool[MouseButtonCount];
    private readonly bool[] _mouse = new bool[MouseButtonCount];
    private readonly bool[] _mousePrev = new bool[MouseButtonCount];
    private readonly float[] _axesNext = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly float[] _assistAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly Queue<bool>[] _keyEvents = NewQueues(KeyCount);
    private readonly Queue<(bool Down, Vector2 At)>[] _mouseEvents = Enumerable.Range(0, MouseButtonCount).Select(_ => new Queue<(bool, Vector2)>()).ToArray();

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    private Vector2 _pointerNext;

    public bool GamepadConnected { get; private set; }

    private bool _gamepadNext;

    // Host side: what is down right now.
    public void SetKey(Key key, bool down) => _keysNext[(int)key] = down;

    public void SetMouseButton(MouseButton button, bool down) => _mouseNext[(int)button] = down;

    public void SetPointer(Vector2 windowPixels) => _pointerNext = windowPixels;

    public void SetGamepadButton(GamepadButton button, bool down) => _padNext[(int)button] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _axesNext[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetGamepadConnected(bool connected) => _gamepadNext = connected;

    /// <summary>
    /// A gamepad axis held by a program playing the game (the autopilot). It stays as set, on top
    /// of the devices, which the host writes afresh every frame; while not 0 it wins over the device.
    /// </summary>
    public void SetAssistAxis(GamepadAxis axis, float value) => _assistAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>A key went down or up, in the order the window reported it.</summary>
    public void QueueKeyEvent(Key key, bool down) => _keyEvents[(int)key].Enqueue(down);

    /// <summary>A mouse button went down or up with the pointer at <paramref name="windowPixels"/>, in the order the window reported it.</summary>
    public void QueueMouseButtonEvent(MouseButton button, bool down, Vector2 windowPixels) => _mouseEvents[(int)button].Enqueue((down, windowPixels));

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysNext);
        Array.Clear(_padNext);
        Array.Clear(_mouseNext);
        Array.Clear(_axesNext);
        foreach (var queue in _keyEvents)
        {
            queue.Clear();
        }
        foreach (var queue in _mouseEvents)
        {
            queue.Clear();
        }
    }

    internal void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_pad, _padPrev, _pad.Length);
        Array.Copy(_padNext, _pad, _pad.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        PointerPosition = _pointerNext;
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = NextChange(_keyEvents[i], _keysPrev[i]) ?? _keysNext[i];
        }
        for (var i = 0; i < _mouse.Length; i++)
        {
            var queue = _mouseEvents[i];
            var state = _mousePrev[i];
            // The next event that changes the button; repeats of the state it is in change nothing.
            while (queue.TryDequeue(out var e))
            {
                if (e.Down != state)
                {
                    state = e.Down;
                    // The press or release lands where it happened, even if the pointer has moved on since.
                    PointerPosition = e.At;
                    break;
                }
            }
            _mouse[i] = state != _mousePrev[i] || queue.Count > 0 ? state : _mouseNext[i];
        }
        for (var i = 0; i < _axes.Length; i++)
        {
            _axes[i] = _assistAxes[i] != 0f ? _assistAxes[i] : _axesNext[i];
        }
        GamepadConnected = _gamepadNext;
    }

    /// <summary>The first queued state that differs from <paramref name="was"/>, or null when the queue holds no change.</summary>
    private static bool? NextChange(Queue<bool> queue, bool was)
    {
        while (queue.TryDequeue(out var down))
        {
            if (down != was)
            {
                return down;
            }
        }
        return null;
    }

    private static Queue<bool>[] NewQueues(int count) => Enumerable.Range(0, count).Select(_ => new Queue<bool>()).ToArray();

    // Game side.
    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mousePrev[(int)b];

    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];

    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_padPrev[(int)b];

    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>Steering axis −1 (left) … 1 (right) from arrows, A/D and the left stick.</summary>
    public float Horizontal => Combine(Key.Left, Key.A, Key.Right, Key.D, GetGamepadAxis(GamepadAxis.LeftX));

    /// <summary>Throttle axis −1 (back) … 1 (forward) from arrows, W/S and the left stick (up is forward).</summary>
    public float Vertical => Combine(Key.Down, Key.S, Key.Up, Key.W, -GetGamepadAxis(GamepadAxis.LeftY));

    private float Combine(Key neg1, Key neg2, Key pos1, Key pos2, float stick)
    {
        var v = 0f;
        if (GetKey(neg1) || GetKey(neg2))
        {
            v -= 1f;
        }
        if (GetKey(pos1) || GetKey(pos2))
        {
            v += 1f;
        }
        if (MathF.Abs(stick) > 0.15f)
        {
            v += stick;
        }
        return Math.Clamp(v, -1f, 1f);
    }
}
