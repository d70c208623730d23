using System.Drawing;
using CityFare.Platform.UI;

namespace CityFare.Platform.Desktop.UI;

/// <summary>What one draw item paints.</summary>
internal enum UiDrawOp
{
    Shadow,
    Panel,
    Outline,
    FocusRing,
    Sprite,
    Text,
}

internal readonly record struct UiDrawItem(UiDrawOp Op, int Node);

/// <summary>The frame's draw items with the node each one paints, handed out in grouped drawing order.</summary>
internal sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = [];
    private readonly UiDrawOrder _order = new();

    public UiDrawItem this[int index] => _items[index];

    public void Clear()
    {
        _items.Clear();
        _order.Clear();
    }

    public void Add(UiDrawOp op, int node, RectangleF bounds)
    {
        _items.Add(new UiDrawItem(op, node));
        _order.Add(KindOf(op), bounds);
    }

    public ReadOnlySpan<int> Ordered() => _order.Ordered();

    private static UiDrawKind KindOf(UiDrawOp op) => op switch
    {
        UiDrawOp.Sprite => UiDrawKind.Picture,
        UiDrawOp.Text => UiDrawKind.Text,
        _ => UiDrawKind.Shape,
    };
}
