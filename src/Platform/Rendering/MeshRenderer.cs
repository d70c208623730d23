using CityFare.Platform.Engine;

namespace CityFare.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. <see cref="SharedMaterial"/> may be
/// used by many renderers; the first read of <see cref="Material"/> makes a copy that belongs
/// to this renderer alone, so changing it leaves the others as they are. Renderers marked
/// <see cref="IsStatic"/> are merged with other static scenery of the same material and stop
/// following their transform.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _material;
    private bool _ownsInstance;
    private bool _isStatic;
    private bool _castShadows = true;
    private RenderScene? _registeredIn;

    /// <summary>Position in the render scene's list while drawn; −1 otherwise.</summary>
    internal int SlotIndex { get; set; } = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set => Change(() => _mesh = value);
    }

    /// <summary>The material drawn; after <see cref="Material"/> was read, the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set => Change(() =>
        {
            _material = value;
            _ownsInstance = false;
        });
    }

    /// <summary>This renderer's own material: made on first access as a copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsInstance)
            {
                MakeInstance();
            }
            return _material!;
        }
        set => Change(() =>
        {
            _material = value;
            _ownsInstance = value is not null;
        });
    }

    /// <summary>Apart from the getter, so reading an instance already made allocates no closure.</summary>
    private void MakeInstance()
    {
        var copy = _material is null ? new Material("Default") : new Material(_material);
        copy.Name = copy.Name + " (Instance)";
        Change(() =>
        {
            _material = copy;
            _ownsInstance = true;
        });
    }

    /// <summary>True once this renderer draws a material of its own.</summary>
    public bool HasMaterialInstance => _ownsInstance;

    /// <summary>Static scenery is merged into few meshes when drawn; its transform is read only then.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set => Change(() => _isStatic = value);
    }

    public bool CastShadows
    {
        get => _castShadows;
        set => Change(() => _castShadows = value);
    }

    protected internal override void OnEnabled()
    {
        _registeredIn = RenderScene.Of(Engine);
        _registeredIn.AddRenderer(this);
    }

    protected internal override void OnDisabled()
    {
        _registeredIn?.RemoveRenderer(this);
        _registeredIn = null;
    }

    /// <summary>Applies a change and, while drawn, files the renderer again (its static group may change).</summary>
    private void Change(Action apply)
    {
        var scene = _registeredIn;
        scene?.RemoveRenderer(this);
        apply();
        scene?.AddRenderer(this);
    }
}
