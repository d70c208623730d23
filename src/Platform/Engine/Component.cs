using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace CityFare.Platform.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below at fixed
/// moments of the frame; a component overrides the ones it needs.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine the object belongs to.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True once the created hook has run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>True once the first-frame hook has run.</summary>
    public bool HasStarted { get; internal set; }

    /// <summary>True between the enabled and the disabled hook.</summary>
    internal bool IsLive { get; set; }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while its scene is being built: its hooks wait for the build to end.</summary>
    internal bool HeldForBuild { get; set; }

    /// <summary>
    /// Whether the component takes part in the frame. Turning it off calls the disabled hook;
    /// its routines keep running (only deactivating or destroying the object stops them).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            _sceneObject?.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True when the component is enabled, not destroyed, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _sceneObject is { ActiveInHierarchy: true };

    /// <summary>True when the reference is set and its component has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] Component? component) => component is not null && !component.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The first component of a type on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component's scene object; it runs to its first wait now.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    /// <summary>
    /// Calls <paramref name="then"/> after <paramref name="wait"/>, exactly as a routine yielding the wait and then
    /// calling it would (same moment, same order among routines, stopped with this object), on a reused routine,
    /// so it allocates nothing: for calls made often while playing. Give a delegate kept in a field, not a new lambda.
    /// </summary>
    public void StartDelayed(WaitSeconds wait, Action then) => Engine.Routines.StartDelayed(this, wait, then);

    /// <summary>As <see cref="StartDelayed(WaitSeconds, Action)"/>, passing <paramref name="state"/> to <paramref name="then"/>.</summary>
    public void StartDelayed(WaitSeconds wait, Action<object?> then, object? state) => Engine.Routines.StartDelayed(this, wait, then, state);

    /// <summary>Stops a routine this component started; null is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Once, when the object is first active after the component was added or its scene built.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component starts taking part: enabled, on an object active in the hierarchy.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Before the first physics step or frame hook the component takes part in.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Once a frame, after the physics steps.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>In every fixed physics step, before the simulation advances.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Once a frame, after routines and animation.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Each time the component stops taking part.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A trigger overlap with <paramref name="other"/> began in this physics step.</summary>
    protected internal virtual void OnTriggerStart(SceneObject other)
    {
    }

    /// <summary>A trigger overlap with <paramref name="other"/> goes on, once a physics step.</summary>
    protected internal virtual void OnTriggerContinue(SceneObject other)
    {
    }

    /// <summary>A trigger overlap with <paramref name="other"/> ended in this physics step.</summary>
    protected internal virtual void OnTriggerEnd(SceneObject other)
    {
    }

    /// <summary>A solid body began touching this object's body.</summary>
    protected internal virtual void OnCollisionStart(SceneObject other)
    {
    }

    /// <summary>A solid body stopped touching this object's body.</summary>
    protected internal virtual void OnCollisionEnd(SceneObject other)
    {
    }

    /// <summary>The app went to the background.</summary>
    protected internal virtual void OnAppPaused()
    {
    }

    /// <summary>The app came back to the foreground.</summary>
    protected internal virtual void OnAppResumed()
    {
    }

    /// <summary>The app is closing; runs once.</summary>
    protected internal virtual void OnAppQuitting()
    {
    }
}
