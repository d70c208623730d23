/*
 * Checks the order in which UiDrawOrder draws items so that kinds are grouped without spoiling
 * what covers what. Items are numbered from 0 as they are added, and Ordered returns those numbers
 * in drawing sequence. Items that do not overlap may be regrouped by kind, while overlapping items
 * must keep the order in which they were added. Small hand-made cases come first, then a random
 * one that compares all pairs.
 */
using System.Drawing;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiDrawOrderTests
{
    /// <summary>
    /// Card A spans x 0 to 100 and card B 200 to 300, so the two never overlap.
    /// </summary>
    private static readonly RectangleF CardA = new(0, 0, 100, 100);
    private static readonly RectangleF CardB = new(200, 0, 100, 100);

    [Fact]
    public void Separate_cards_are_drawn_as_all_shapes_then_all_text()
    {
        var order = new UiDrawOrder();
        order.Add(UiDrawKind.Shape, CardA);
        order.Add(UiDrawKind.Text, CardA);
        order.Add(UiDrawKind.Shape, CardB);
        order.Add(UiDrawKind.Text, CardB);

        // Shapes 0 and 2 move together ahead of texts 1 and 3, which is allowed because each text
        // overlaps only its own card's shape.
        Assert.Equal([0, 2, 1, 3], order.Ordered().ToArray());
    }

    [Fact]
    public void A_dialog_over_a_labelled_menu_still_covers_the_menu_text()
    {
        var order = new UiDrawOrder();
        order.Add(UiDrawKind.Shape, CardA);               // menu button
        order.Add(UiDrawKind.Text, CardA);                // its label
        order.Add(UiDrawKind.Shape, new(0, 0, 400, 400)); // dialog backdrop over it
        order.Add(UiDrawKind.Picture, CardB);             // dialog picture
        order.Add(UiDrawKind.Text, CardB);                // dialog label

        var drawn = order.Ordered().ToArray();

        // Only relative positions are checked, since other sequences could also paint the dialog
        // correctly.
        Assert.True(Array.IndexOf(drawn, 1) < Array.IndexOf(drawn, 2), "menu label before the backdrop");
        Assert.True(Array.IndexOf(drawn, 2) < Array.IndexOf(drawn, 3), "backdrop before the dialog picture");
        Assert.True(Array.IndexOf(drawn, 3) < Array.IndexOf(drawn, 4), "picture before its label");
    }

    [Fact]
    public void Overlapping_items_of_one_kind_keep_their_order_and_edges_that_touch_do_not_overlap()
    {
        var order = new UiDrawOrder();
        order.Add(UiDrawKind.Text, CardA);
        order.Add(UiDrawKind.Shape, new(100, 0, 50, 100)); // touches card A's right edge only
        // Overlaps both the first text and the shape, so it has to follow both of them.
        order.Add(UiDrawKind.Text, new(50, 50, 100, 100));
        order.Add(UiDrawKind.Text, CardA);

        // The shape is not held back by the text it only touches; the texts keep their order.
        Assert.Equal([1, 0, 2, 3], order.Ordered().ToArray());
    }

    [Fact]
    public void Every_overlapping_pair_keeps_its_painter_order()
    {
        // The fixed seed keeps the boxes the same on repeated runs, so a failing pair can be
        // reproduced.
        var random = new Random(7);
        var order = new UiDrawOrder();
        var boxes = new List<RectangleF>();
        for (var i = 0; i < 300; i++)
        {
            var box = new RectangleF(random.Next(0, 1200), random.Next(0, 700), random.Next(5, 200), random.Next(5, 120));
            boxes.Add(box);
            order.Add((UiDrawKind)random.Next(3), box);
        }

        var drawn = order.Ordered().ToArray();
        // Inverts the result to give the place of each item: drawn [2, 0, 1] becomes position [1,
        // 2, 0].
        var position = new int[drawn.Length];
        for (var p = 0; p < drawn.Length; p++)
        {
            position[drawn[p]] = p;
        }

        // Sorted, the result must be 0 to 299, which proves that no item is lost or drawn twice.
        Assert.Equal(Enumerable.Range(0, 300), drawn.Order());
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                if (boxes[i].IntersectsWith(boxes[j]) && boxes[i].Width > 0 && !TouchOnly(boxes[i], boxes[j]))
                {
                    Assert.True(position[i] < position[j], $"item {i} must be drawn before item {j}");
                }
            }
        }
    }

    /// <summary>
    /// Exact float comparison works because the boxes have whole-number coordinates. It looks at
    /// one axis at a time, so boxes far apart can also match; it is meaningful only together with
    /// the intersection test.
    /// </summary>
    private static bool TouchOnly(RectangleF a, RectangleF b) =>
        a.Right == b.X || b.Right == a.X || a.Bottom == b.Y || b.Bottom == a.Y;
}
