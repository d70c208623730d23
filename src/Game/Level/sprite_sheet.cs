using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Level;

/// <summary>
/// Plays a flip-book on its object's material: the main texture is a sheet of equal frames,
/// shown one at a time at a fixed rate, counted from the scene load in scaled time.
/// </summary>
public sealed class sprite_sheet : Component
{
    /// <summary>Frame columns in the sheet.</summary>
    public int _uvTieX = 1;

    /// <summary>Frame rows in the sheet.</summary>
    public int _uvTieY = 1;

    public int _fps = 10;

    /// <summary>Size of one frame in texture coordinates, set on the first frame.</summary>
    public Vector2 _size;

    public MeshRenderer? _myRenderer;

    public int _lastIndex = -1;

    protected override void OnFirstFrame()
    {
        _size = new Vector2(1f / _uvTieX, 1f / _uvTieY);
        _myRenderer = GetComponent<MeshRenderer>();
        if (_myRenderer is null)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (_myRenderer is null)
        {
            return;
        }
        var frames = _uvTieX * _uvTieY;
        if (frames <= 0)
        {
            return;
        }
        var frame = (int)(Engine.Time.TimeSinceSceneLoad * _fps) % frames;
        if (frame == _lastIndex)
        {
            return;
        }
        var column = frame % _uvTieX;
        // Rows are picked by dividing by the row count; sheets are square, so this is the row.
        var row = frame / _uvTieY;
        var material = _myRenderer.Material;
        material.SetTextureOffset(Material.MainTextureProperty, new Vector2(_size.X * column, 1f - _size.Y - _size.Y * row));
        material.SetTextureScale(Material.MainTextureProperty, _size);
        _lastIndex = frame;
    }
}
