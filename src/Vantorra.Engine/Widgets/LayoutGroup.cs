using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Widgets;

/// <summary>
/// Places the active children of its widget (those not marked <see cref="RectTransform.IgnoreLayout"/>)
/// in order. Children are anchored to the group's upper-left corner and keep their pivots. With
/// <see cref="FitToContent"/> the group's own rectangle grows or shrinks to hold them (scroll view
/// content). Layout runs every frame before hit testing and drawing, and only writes values that changed.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectTransform? rect;
    private readonly List<RectTransform> items = new(8);

    public Padding Padding { get; set; }
    /// <summary>Where the children sit inside the padded area when they do not fill it.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;
    /// <summary>Resizes the group's widget to fit its children along the layout's direction(s).</summary>
    public bool FitToContent { get; set; }

    public RectTransform Rect => rect ??= Register();

    protected internal override void Awake() => rect ??= Register();

    private RectTransform Register()
    {
        var r = RectTransform.Of(GameObject);
        r.layout = this;
        return r;
    }

    protected internal override void OnDestroy()
    {
        if (rect is not null && rect.layout == this) rect.layout = null;
    }

    /// <summary>Places the children now (the canvas also does it every frame).</summary>
    public void Apply()
    {
        items.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var r = go.GetComponent<RectTransform>();
            if (r is null || r.IgnoreLayout) continue;
            // a child sized to its text gets its size before it is placed
            if (r.fitter is { Enabled: true } f) f.Apply();
            items.Add(r);
        }
        Arrange(items);
    }

    private protected abstract void Arrange(List<RectTransform> children);

    /// <summary>Fraction 0, 0.5 or 1 of the free space left of / above the block, from an alignment.</summary>
    private protected static (float x, float yDown) AlignFractions(TextAlign a) => a switch
    {
        TextAlign.UpperLeft => (0f, 0f),
        TextAlign.UpperCenter => (0.5f, 0f),
        TextAlign.UpperRight => (1f, 0f),
        TextAlign.MiddleLeft => (0f, 0.5f),
        TextAlign.MiddleCenter => (0.5f, 0.5f),
        TextAlign.MiddleRight => (1f, 0.5f),
        TextAlign.LowerLeft => (0f, 1f),
        TextAlign.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>Puts a child's rectangle with its upper-left corner at (left, −top) from the group's upper-left corner.</summary>
    private protected static void PlaceChild(RectTransform child, float left, float top, Vec2 size)
    {
        var tl = new Vec2(0f, 1f);
        child.AnchorMin = tl;
        child.AnchorMax = tl;
        child.SizeDelta = size;
        var pv = child.Pivot;
        child.AnchoredPosition = new Vec2(left + pv.X * size.X, -top - (1f - pv.Y) * size.Y);
    }

    /// <summary>Sets the group's own size along the fitted axes, keeping the other.</summary>
    private protected void Fit(bool width, float w, bool height, float h)
    {
        if (!FitToContent) return;
        var r = Rect;
        var size = r.Rect.Size;
        var want = new Vec2(width ? w : size.X, height ? h : size.Y);
        if (want != size) r.SetSize(want);
    }
}

/// <summary>Children side by side, left to right (or top to bottom for <see cref="VerticalLayoutGroup"/>).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretches every child across the group's other direction (height for a row).</summary>
    public bool ControlChildCrossSize { get; set; }

    private protected abstract bool Vertical { get; }

    private protected override void Arrange(List<RectTransform> children)
    {
        var size = Rect.Rect.Size;
        var pad = Padding;
        bool vertical = Vertical;
        float total = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].Rect.Size;
            total += vertical ? s.Y : s.X;
        }
        if (children.Count > 1) total += Spacing * (children.Count - 1);

        Fit(!vertical, total + pad.Left + pad.Right, vertical, total + pad.Top + pad.Bottom);
        size = Rect.Rect.Size;
        float innerW = size.X - pad.Left - pad.Right, innerH = size.Y - pad.Top - pad.Bottom;

        var (ax, ay) = AlignFractions(ChildAlignment);
        float along = vertical ? pad.Top + (innerH - total) * ay : pad.Left + (innerW - total) * ax;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.Rect.Size;
            if (ControlChildCrossSize)
            {
                if (vertical) s.X = innerW; else s.Y = innerH;
            }
            if (vertical)
                PlaceChild(c, pad.Left + (innerW - s.X) * ax, along, s);
            else
                PlaceChild(c, along, pad.Top + (innerH - s.Y) * ay, s);
            along += (vertical ? s.Y : s.X) + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => true;
}

public enum GridConstraint : byte { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in cells of one size, filled row by row from the upper left (or column by column with
/// <see cref="FillColumnsFirst"/>). The number of columns comes from the constraint, or from the
/// width of the group when flexible.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vec2 CellSize { get; set; } = new(100f, 100f);
    public Vec2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;
    public bool FillColumnsFirst { get; set; }

    /// <summary>Columns and rows for a number of children.</summary>
    public (int columns, int rows) GridSize(int count)
    {
        if (count <= 0) return (0, 0);
        int k = Math.Max(1, ConstraintCount);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Min(k, count);
                rows = (count + k - 1) / k;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(k, count);
                cols = (count + k - 1) / k;
                break;
            default:
                float inner = Rect.Rect.Width - Padding.Left - Padding.Right;
                cols = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cols = Math.Min(cols, count);
                rows = (count + cols - 1) / cols;
                break;
        }
        return (cols, rows);
    }

    private protected override void Arrange(List<RectTransform> children)
    {
        int n = children.Count;
        var (cols, rows) = GridSize(n);
        var pad = Padding;
        var cell = CellSize;
        var sp = Spacing;
        float blockW = cols > 0 ? cols * cell.X + (cols - 1) * sp.X : 0f;
        float blockH = rows > 0 ? rows * cell.Y + (rows - 1) * sp.Y : 0f;
        Fit(true, blockW + pad.Left + pad.Right, true, blockH + pad.Top + pad.Bottom);
        var size = Rect.Rect.Size;
        var (ax, ay) = AlignFractions(ChildAlignment);
        float left0 = pad.Left + (size.X - pad.Left - pad.Right - blockW) * ax;
        float top0 = pad.Top + (size.Y - pad.Top - pad.Bottom - blockH) * ay;
        bool byColumn = FillColumnsFirst;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (byColumn) { row = i % Math.Max(1, rows); col = i / Math.Max(1, rows); }
            else { col = i % Math.Max(1, cols); row = i / Math.Max(1, cols); }
            PlaceChild(children[i], left0 + col * (cell.X + sp.X), top0 + row * (cell.Y + sp.Y), cell);
        }
    }
}
