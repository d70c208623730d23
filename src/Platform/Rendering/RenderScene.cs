using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Rendering;

/// <summary>
/// What there is to draw in one engine, kept up to date by the components themselves as they
/// are enabled and disabled: moving renderers, static scenery groups, sprites, cameras and
/// the lighting in force. A renderer walks these lists each frame without searching the scene.
/// </summary>
public sealed class RenderScene
{
    private static readonly LightingSettings DefaultLighting = new();

    // Made with the type, not at a first removal: a passenger stepping out mid-level takes nothing.
    private static readonly Action<MeshRenderer, int> SetRendererSlot = static (r, i) => r.SlotIndex = i;
    private static readonly Action<SpriteRenderer, int> SetSpriteSlot = static (s, i) => s.SlotIndex = i;

    // Room for a level's moving renderers from the start, so a figure coming into play does not grow the list mid-level.
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SceneLighting> _lighting = [];

    /// <summary>The render scene of an engine, made on first use.</summary>
    public static RenderScene Of(GameEngine engine) => engine.Services.GetOrAdd(() => new RenderScene());

    /// <summary>Enabled renderers that are not static, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>Static renderers merged by material; call <see cref="StaticBatches.Rebuild"/> before drawing.</summary>
    public StaticBatches StaticBatches { get; } = new();

    /// <summary>The camera drawn: highest depth, then the latest enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (best is null || c.Depth >= best.Depth)
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>The settings of the latest enabled scene lighting, or a clear afternoon when there is none.</summary>
    public LightingSettings Lighting => _lighting.Count > 0 ? _lighting[^1].Settings : DefaultLighting;

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.IsStatic)
        {
            StaticBatches.Add(r);
            return;
        }
        if (r.SlotIndex >= 0)
        {
            return;
        }
        r.SlotIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (StaticBatches.Remove(r))
        {
            return;
        }
        SwapRemove(_renderers, r, r.SlotIndex, SetRendererSlot);
        r.SlotIndex = -1;
    }

    internal void AddSprite(SpriteRenderer s)
    {
        if (s.SlotIndex >= 0)
        {
            return;
        }
        s.SlotIndex = _sprites.Count;
        _sprites.Add(s);
    }

    internal void RemoveSprite(SpriteRenderer s)
    {
        SwapRemove(_sprites, s, s.SlotIndex, SetSpriteSlot);
        s.SlotIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        _cameras.Remove(c);
        _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLighting(SceneLighting l)
    {
        _lighting.Remove(l);
        _lighting.Add(l);
    }

    internal void RemoveLighting(SceneLighting l) => _lighting.Remove(l);

    private static void SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item))
        {
            return;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
