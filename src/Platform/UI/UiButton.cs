using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.UI;

/// <summary>What a button looks like right now.</summary>
public enum UiButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Tints a button's image takes in each state (multiplied with the image's colour).</summary>
public readonly record struct UiButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static UiButtonColors Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.74f, 0.74f, 0.74f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A clickable element. A click (pointer pressed and released over it, Enter or gamepad A while
/// it has the focus, or a queued click) calls its handlers in the order they were added; numbered
/// handlers receive <see cref="ButtonNumber"/>, so one dialog's buttons can share one handler.
/// A button that is not interactable takes no click but still hides what lies under it.
/// </summary>
public sealed class UiButton : Component, IClickable
{
    private readonly List<Delegate> _handlers = [];
    private const float FadeSeconds = 0.1f;

    private Color _tint = Color.White;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _tintStarted;

    public bool Interactable { get; set; } = true;

    /// <summary>The number numbered handlers receive.</summary>
    public int ButtonNumber { get; set; }

    /// <summary>Whether keyboard and gamepad focus can land on it (off for driving controls).</summary>
    public bool Navigable { get; set; } = true;

    public UiButtonColors Colors { get; set; } = UiButtonColors.Default;

    /// <summary>The image tinted by the state; the image on the button's own object when not set.</summary>
    public UiImage? TargetImage
    {
        get => field is not null && !field.IsDestroyed ? field : GetComponent<UiImage>();
        set;
    }

    /// <summary>The pointer is over it (and it is the topmost button there).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Pressed and not yet released: the pointer went down on it and is still down, or Enter / A is held while focused.</summary>
    public bool IsHeld => HeldByPointer || HeldByKey;

    public bool IsFocused { get; internal set; }

    internal bool HeldByPointer { get; set; }

    internal bool HeldByKey { get; set; }

    public UiButtonState State =>
        !Interactable ? UiButtonState.Disabled
        : IsHeld && (IsHovered || IsFocused) ? UiButtonState.Pressed
        : IsHovered || IsFocused ? UiButtonState.Highlighted
        : UiButtonState.Normal;

    /// <summary>The current tint, fading to the state's colour over a tenth of a second of real time.</summary>
    public Color Tint => _tintStarted ? _tint : TargetTint;

    private Color TargetTint => State switch
    {
        UiButtonState.Disabled => Colors.Disabled,
        UiButtonState.Pressed => Colors.Pressed,
        UiButtonState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    public void AddHandler(Action handler) => _handlers.Add(handler);

    /// <summary>Adds a handler that receives the button number.</summary>
    public void AddHandler(Action<int> handler) => _handlers.Add(handler);

    public void RemoveHandler(Action handler) => _handlers.Remove(handler);

    public void RemoveHandler(Action<int> handler) => _handlers.Remove(handler);

    public int HandlerCount => _handlers.Count;

    /// <summary>Clicks the button; false when it is not interactable or not active.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        UiSystem.Of(Engine).NotifyClicked(this);
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                if (handler is Action<int> numbered)
                {
                    numbered(ButtonNumber);
                }
                else
                {
                    ((Action)handler)();
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Engine.ReportException(this, ex);
            }
        }
        return true;
    }

    internal void AdvanceTint(float realDelta)
    {
        var target = TargetTint;
        if (!_tintStarted)
        {
            _tint = _fadeFrom = _fadeTo = target;
            _fadeElapsed = FadeSeconds;
            _tintStarted = true;
            return;
        }
        if (target != _fadeTo)
        {
            _fadeFrom = _tint;
            _fadeTo = target;
            _fadeElapsed = 0f;
        }
        _fadeElapsed = MathF.Min(FadeSeconds, _fadeElapsed + realDelta);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / FadeSeconds);
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        HeldByPointer = false;
        HeldByKey = false;
        IsFocused = false;
        _tintStarted = false;
    }
}
