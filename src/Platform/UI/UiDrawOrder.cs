using System.Drawing;

namespace CityFare.Platform.UI;

/// <summary>The three kinds of UI drawing a renderer groups: plain shapes, textured pictures, text.</summary>
public enum UiDrawKind
{
    Shape,
    Picture,
    Text,
}

/// <summary>
/// Orders a renderer's draw items so that shapes, pictures and text are drawn in groups (each
/// switch between them costs a draw call) while anything that overlaps an earlier item is still
/// drawn after it. Each item goes to the lowest layer of its kind that lies at or above every
/// earlier item it overlaps; layers are drawn bottom up, each as shapes, then pictures, then text.
/// Allocates nothing once its buffers have grown to the UI's size.
/// </summary>
public sealed class UiDrawOrder
{
    private const int KindCount = 3;

    private readonly List<(UiDrawKind Kind, RectangleF Bounds)> _items = [];
    private int[] _slots = new int[256];
    private int[] _order = new int[256];
    private int[] _starts = new int[256];

    public int Count => _items.Count;

    public void Clear() => _items.Clear();

    /// <summary>Adds an item in painter's order (bottom first); returns its index.</summary>
    public int Add(UiDrawKind kind, RectangleF bounds)
    {
        _items.Add((kind, bounds));
        return _items.Count - 1;
    }

    /// <summary>Item indexes in the order to draw them.</summary>
    public ReadOnlySpan<int> Ordered()
    {
        var n = _items.Count;
        if (_slots.Length < n)
        {
            var size = Math.Max(n, _slots.Length * 2);
            _slots = new int[size];
            _order = new int[size];
        }
        var maxSlot = 0;
        for (var i = 0; i < n; i++)
        {
            var (kind, bounds) = _items[i];
            var floor = -1;
            for (var j = 0; j < i; j++)
            {
                if (_slots[j] > floor && Overlaps(bounds, _items[j].Bounds))
                {
                    floor = _slots[j];
                }
            }
            var slot = (int)kind;
            if (floor >= 0)
            {
                // The lowest slot of this kind at or above the floor; equal only for the same kind.
                slot = floor - floor % KindCount + (int)kind;
                if (slot < floor)
                {
                    slot += KindCount;
                }
            }
            _slots[i] = slot;
            maxSlot = Math.Max(maxSlot, slot);
        }
        if (_starts.Length < maxSlot + 2)
        {
            _starts = new int[Math.Max(maxSlot + 2, _starts.Length * 2)];
        }
        Array.Clear(_starts, 0, maxSlot + 2);
        for (var i = 0; i < n; i++)
        {
            _starts[_slots[i] + 1]++;
        }
        for (var s = 1; s <= maxSlot + 1; s++)
        {
            _starts[s] += _starts[s - 1];
        }
        for (var i = 0; i < n; i++)
        {
            _order[_starts[_slots[i]]++] = i;
        }
        return _order.AsSpan(0, n);
    }

    private static bool Overlaps(RectangleF a, RectangleF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
