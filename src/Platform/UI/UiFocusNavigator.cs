/*
 * Picks the next button to focus from a list of candidates that Collect rebuilds out of the
 * laid-out nodes and sorts into reading order. Move and InReadingOrder only read that list, so
 * Collect has to run first and again whenever the layout changes. Next and Previous step through
 * the sorted list and wrap at its ends, while the four directions compare the centres of the
 * rectangles in window pixels.
 */
using System.Drawing;
using System.Numerics;

namespace CityFare.Platform.UI;

/// <summary>
/// Chooses where the focus goes. Candidates are the buttons that could be clicked right now:
/// interactable, navigable, with an area, their centre inside the window and not covered there.
/// </summary>
internal sealed class UiFocusNavigator
{
    private readonly List<(UiButton Button, RectangleF Rect)> _candidates = [];
    /// <summary>
    /// Reused by each InReadingOrder call, so a list returned earlier changes when the method is
    /// called again.
    /// </summary>
    private readonly List<UiButton> _ordered = [];

    public void Collect(UiSystem ui, List<UiNode> nodes)
    {
        _candidates.Clear();
        foreach (var node in nodes)
        {
            // A rectangle without area is dropped first, since the centre tests that follow would
            // still accept it as a point.
            if (node.Button is { Interactable: true, Navigable: true, IsActiveAndEnabled: true } button
                && node.Rect.Width > 0f && node.Rect.Height > 0f
                && IsOnScreen(node.Rect, ui.ScreenSize)
                && ui.IsUncovered(button, node.Rect))
            {
                _candidates.Add((button, node.Rect));
            }
        }
        SortReadingOrder();
    }

    public IReadOnlyList<UiButton> InReadingOrder()
    {
        _ordered.Clear();
        foreach (var c in _candidates)
        {
            _ordered.Add(c.Button);
        }
        return _ordered;
    }

    /// <summary>
    /// Returns null when there is nothing to move to: no candidates, no direction, or no button
    /// lying that way.
    /// </summary>
    public UiButton? Move(UiButton? current, UiNavigation direction)
    {
        if (_candidates.Count == 0 || direction == UiNavigation.None)
        {
            return null;
        }
        var at = IndexOf(current);
        // A current button that is null or no longer a candidate has no position to move from, so
        // Previous enters at the last button and other directions at the first.
        if (at < 0)
        {
            return direction == UiNavigation.Previous ? _candidates[^1].Button : _candidates[0].Button;
        }
        return direction switch
        {
            UiNavigation.Next => _candidates[(at + 1) % _candidates.Count].Button,
            UiNavigation.Previous => _candidates[(at - 1 + _candidates.Count) % _candidates.Count].Button,
            _ => Nearest(at, Vector(direction)),
        };
    }

    private UiButton? Nearest(int from, Vector2 direction)
    {
        var origin = Centre(_candidates[from].Rect);
        UiButton? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (i == from)
            {
                continue;
            }
            var delta = Centre(_candidates[i].Rect) - origin;
            var along = Vector2.Dot(delta, direction);
            // Along is the distance in pixels towards the direction; one pixel or less means
            // beside or behind the origin.
            if (along <= 1f)
            {
                continue;
            }
            // The cross product with a unit vector gives the sideways distance. Going right, a
            // button at (100, 0) scores 100 and one at (60, 30) scores 60 + 2 * 30 = 120, so the
            // straight one wins.
            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            // Straight neighbours win over nearer ones far off to the side.
            var score = along + 2f * across;
            // The strict comparison leaves a tie with the button earlier in reading order.
            if (score < bestScore)
            {
                bestScore = score;
                best = _candidates[i].Button;
            }
        }
        return best;
    }

    private int IndexOf(UiButton? button)
    {
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].Button == button)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Stable insertion sort: rows top to bottom (centres within half a height share a row), then left to right.</summary>
    private void SortReadingOrder()
    {
        for (var i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            var j = i - 1;
            while (j >= 0 && ComesBefore(item.Rect, _candidates[j].Rect))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = item;
        }
    }

    private static bool ComesBefore(RectangleF a, RectangleF b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        // Heights of 40 and 60 give a tolerance of 20, so centres 15 apart vertically are ordered
        // by x.
        var rowTolerance = MathF.Min(a.Height, b.Height) / 2f;
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance)
        {
            return ca.Y < cb.Y;
        }
        return ca.X < cb.X;
    }

    /// <summary>A button whose centre lies outside the window (a page slid away) cannot be clicked.</summary>
    private static bool IsOnScreen(RectangleF r, Vector2 screen)
    {
        var c = Centre(r);
        // The right and bottom limits are exclusive: in a window 1280 wide, a centre at x = 1280
        // is outside.
        return c.X >= 0f && c.Y >= 0f && c.X < screen.X && c.Y < screen.Y;
    }

    private static Vector2 Centre(RectangleF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    // Window pixels: y grows downwards.
    private static Vector2 Vector(UiNavigation d) => d switch
    {
        UiNavigation.Left => new Vector2(-1f, 0f),
        UiNavigation.Right => new Vector2(1f, 0f),
        UiNavigation.Up => new Vector2(0f, -1f),
        _ => new Vector2(0f, 1f),
    };
}
