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

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once the created hook has run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>True once the first-frame hook has run.</summary>
    public bool HasStarted { get; internal set; }

    /// <summary>True between the enabled and the disabled hook.</summary>
    internal bool IsLive { get; set; }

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

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _sceneObject is { ActiveInHierarchy: true };

    /// <summary>True when the reference is set and its component has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] Component? component) => component is not null && !component.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component's scene object; it runs to its first wait now.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Once, when the object is first active after the component was added or its scene built.</summary>
    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Before the first physics step or frame hook the component takes part in.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnTriggerStart(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerContinue(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerEnd(SceneObject other)
    {
    }

    /// <summary>A solid body began touching this object's body.</summary>
    protected internal virtual void OnCollisionStart(SceneObject other)
    {
    }

    protected internal virtual void OnCollisionEnd(SceneObject other)
    {
    }

    protected internal virtual void OnAppPaused()
    {
    }

    protected internal virtual void OnAppResumed()
    {
    }

    protected internal virtual void OnAppQuitting()
    {
    }
}
