/*
 * Arranges the collected children in a grid of equal cells and reports how much room that grid
 * needs. The horizontal input pass collects the children and works out the widths; the vertical
 * one derives the row count, for a flexible grid from the width the rect has by then.
 * SetLayoutHorizontal then only sizes the children, and SetLayoutVertical computes the final
 * column and row counts and places each child.
 */
namespace Bladebound.Engine;

/// <summary>Children in cells of one size, filled row by row or column by column from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order matters: SetCells reads the value modulo 2 as right and the value divided by 2 as
    /// lower.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    /// <summary>
    /// At least 1, as it is used as a divisor.
    /// </summary>
    private int Count => Math.Max(1, constraintCount);

    private protected override void AddGroupInputs(LayoutSignature s)
    {
        s.Add((long)startCorner); s.Add((long)startAxis);
        s.Add(cellSize); s.Add(spacing);
        s.Add((long)constraint); s.Add(constraintCount);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        // Taking 0.001 off before rounding up keeps a quotient that lands a hair above a whole
        // number from adding an extra column.
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = Count;
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Count - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // Each column brings one spacing, so the last one is taken off: 3 columns of 100 with
        // spacing 10 need 3 * 110 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)Count - 0.001f);
        else if (constraint == Constraint.FixedRowCount) rows = Count;
        else
        {
            float width = rectTransform.rect.width;
            // One spacing is added to the width because the last cell needs none after it: 320
            // inside the padding, with cells of 100 and spacing 10, gives 330 / 110 = 3 columns.
            int cellsX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)cellsX);
        }
        float min = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int n = rectChildren.Count;
        // The clamps below need an upper bound of at least 1, which holds only when there is a
        // child.
        if (n == 0) return;
        if (axis == 0)
        {
            // Sizes first; positions come with the vertical pass, when both counts are known.
            foreach (var c in rectChildren) { SetChildAlongAxis(c, 0, 0, cellSize.X); SetChildAlongAxis(c, 1, 0, cellSize.Y); }
            return;
        }
        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount) { cellsX = Count; cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f); }
        else if (constraint == Constraint.FixedRowCount) { cellsY = Count; cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f); }
        else
        {
            // A cell plus spacing of zero or less would never fill the width, so the line is
            // treated as endless and takes all the children.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            // Counts the columns in use, not those that would fit, so alignment moves the filled
            // block: 2 children in a width of 5 cells give 2.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            // With 3 cells per row, child 5 lands at x = 5 % 3 = 2, y = 5 / 3 = 1.
            if (startAxis == Axis.Horizontal) { x = i % perMain; y = i / perMain; }
            else { x = i / perMain; y = i % perMain; }
            // Mirrors the index for a right-hand start corner: of 3 columns, column 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
