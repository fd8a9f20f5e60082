using System.Numerics;

namespace Quorvix.Platform.Interface;

public enum LayoutDirection { Vertical, Horizontal, Grid }

/// <summary>
/// Places the active children of its element one after another from the top-left corner: in a
/// column, in a row, or in a grid of <see cref="CellSize"/> cells filling rows left to right. With
/// <see cref="FitContent"/> the element's own height (width for a row) follows what it holds, which
/// is what a scrolled list's content needs as entries are added.
/// </summary>
public sealed class LayoutGroup : InterfaceComponent
{
    public LayoutDirection Direction = LayoutDirection.Vertical;
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;
    /// <summary>Gap between columns (x) and between rows (y).</summary>
    public Vector2 Spacing;
    public Vector2 CellSize = new(100f, 100f);
    /// <summary>In a column, children take the full inner width; in a row, the full inner height.</summary>
    public bool StretchChildren = true;
    public bool FitContent = true;

    private readonly List<RectTransform> _children = [];

    /// <summary>Lays the children out now; the interface system calls this before each layout pass reads them.</summary>
    public void Arrange()
    {
        RectTransform self = RectTransform;
        _children.Clear();
        foreach (var child in Owner.Children)
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt) _children.Add(rt);

        UiRect own = self.Rect;
        float innerWidth = own.Width - PaddingLeft - PaddingRight;
        float innerHeight = own.Height - PaddingTop - PaddingBottom;
        float x = PaddingLeft, y = PaddingTop, extent;
        switch (Direction)
        {
            case LayoutDirection.Vertical:
                foreach (RectTransform c in _children)
                {
                    Vector2 size = new(StretchChildren ? innerWidth : c.SizeDelta.X, c.SizeDelta.Y);
                    Place(c, x, y, size);
                    y += size.Y + Spacing.Y;
                }
                extent = y - (_children.Count > 0 ? Spacing.Y : 0) + PaddingBottom;
                if (FitContent) Fit(self, new Vector2(own.Width, extent), vertical: true);
                break;
            case LayoutDirection.Horizontal:
                foreach (RectTransform c in _children)
                {
                    Vector2 size = new(c.SizeDelta.X, StretchChildren ? innerHeight : c.SizeDelta.Y);
                    Place(c, x, y, size);
                    x += size.X + Spacing.X;
                }
                extent = x - (_children.Count > 0 ? Spacing.X : 0) + PaddingRight;
                if (FitContent) Fit(self, new Vector2(extent, own.Height), vertical: false);
                break;
            default:
                int columns = Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X) / (CellSize.X + Spacing.X)));
                for (int i = 0; i < _children.Count; i++)
                    Place(_children[i], x + i % columns * (CellSize.X + Spacing.X), y + i / columns * (CellSize.Y + Spacing.Y), CellSize);
                int rows = (_children.Count + columns - 1) / columns;
                extent = PaddingTop + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y + PaddingBottom;
                if (FitContent) Fit(self, new Vector2(own.Width, extent), vertical: true);
                break;
        }
    }

    /// <summary>Puts a child's top-left corner at (x, y) below the parent's top-left corner, whatever its pivot.</summary>
    private static void Place(RectTransform c, float x, float y, Vector2 size)
    {
        c.AnchorMin = new Vector2(0f, 1f);
        c.AnchorMax = new Vector2(0f, 1f);
        c.SizeDelta = size;
        c.AnchoredPosition = new Vector2(x + c.Pivot.X * size.X, -y - (1f - c.Pivot.Y) * size.Y);
    }

    /// <summary>Grows or shrinks the element along one axis by its size delta, keeping its anchors.</summary>
    private static void Fit(RectTransform self, Vector2 wanted, bool vertical)
    {
        UiRect now = self.Rect;
        Vector2 d = self.SizeDelta;
        if (vertical) d.Y += wanted.Y - now.Height;
        else d.X += wanted.X - now.Width;
        self.SizeDelta = d;
    }
}
