/*
 * Turns drags, wheel steps and scrollbar changes into a new anchored position for the content.
 * Each route ends in SetContentPosition, which drops movement on a disabled axis, and
 * CalculateOffset supplies the correction that closes a gap at the edges. LateUpdate adds spring
 * and inertia after release, samples the velocity during a drag, and then compares the position
 * with _prevPosition. Scrollbars and onValueChanged are updated from that comparison, so they
 * follow movement from any source, once per frame.
 */
namespace Bladebound.Engine;

/// <summary>
/// Moves a content rect inside a viewport by dragging, with inertia after release. Clamped keeps the content
/// covering the viewport (or at its start when smaller); elastic lets it overshoot and springs back.
/// Runs on real time, so lists keep scrolling while the game clock is stopped.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp; larger values spring back more slowly.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after one second: 1000 units a second falls to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public DesignerEvent<Vector2> onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal, _contentStart;
    private Vector2 _prevPosition;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    /// <summary>
    /// Falls back to this object's own rect when the viewport is unset or destroyed.
    /// </summary>
    private RectTransform View => viewport is { } v && v.IsAlive ? v : (RectTransform)transform;

    private Action<float>? _onHorizontalBar, _onVerticalBar;

    protected internal override void OnEnable()
    {
        // The delegates are kept in fields so that OnDisable removes the same instances.
        // Scrollbars are read here, so assign them before the component is enabled.
        _onHorizontalBar = v => horizontalNormalizedPosition = v;
        _onVerticalBar = v => verticalNormalizedPosition = v;
        horizontalScrollbar?.onValueChanged.AddListener(_onHorizontalBar);
        verticalScrollbar?.onValueChanged.AddListener(_onVerticalBar);
    }

    protected internal override void OnDisable()
    {
        if (_onHorizontalBar is not null) horizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalBar);
        if (_onVerticalBar is not null) verticalScrollbar?.onValueChanged.RemoveListener(_onVerticalBar);
        _velocity = Vector2.Zero;
        _dragging = false;
    }

    // ---- dragging ------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        // From the press point, so the content keeps under the finger past the drag threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, e.pressEventCamera, out _pointerStartLocal);
        // OnDrag works from this start and the press point rather than from the previous event, so
        // rounding does not build up over a long drag.
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, e.pressEventCamera, out var local)) return;
        var position = _contentStart + (local - _pointerStartLocal);
        // The offset is measured as if the content already stood at the new position. Adding it
        // removes the overshoot entirely; elastic mode then gives part of it back.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = View.rect.size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        var d = e.scrollDelta * scrollSensitivity;
        // On a single-axis list the stronger wheel axis drives the one that can move, so a
        // vertical wheel also scrolls a horizontal list.
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
        // Y is negated, so a positive wheel delta lowers the content and brings its top end
        // closer.
        var position = content.anchoredPosition + new Vector2(d.X, -d.Y);
        // Only clamped mode corrects here; elastic content may overshoot and is pulled back by
        // LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>
    /// Damps the overshoot so that it nears the view size but does not reach it. Pulling 100 past
    /// the edge of a 500 view gives (1 - 1 / 1.11) * 500, about 49.5. The sign follows the input,
    /// and an empty view gives 0.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    // ---- per frame -------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (content is null || !content.IsAlive) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // The target is the position that closes the gap. SmoothDamp updates vel by
                    // reference, so speed left from the drag carries into the spring.
                    pos = Mathf.SmoothDamp(pos, pos + off, ref vel, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of frame
                    // rate. Below 1 unit a second the motion stops, which lets the outer test skip
                    // later frames.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var now = content.anchoredPosition;
            // Blends the measured speed in gradually, so one uneven frame does not decide the
            // throw on release. At dt = 0.05 the weight is 0.5. The dt test above prevents a
            // division by zero.
            _velocity = Vector2.Lerp(_velocity, (now - _prevPosition) / dt, dt * 10);
        }
        var pos2 = content.anchoredPosition;
        // _prevPosition starts at zero, so content placed elsewhere is reported on its first
        // update even if nobody moved it.
        if (pos2 != _prevPosition)
        {
            UpdateScrollbars();
            onValueChanged.Invoke(normalizedPosition);
        }
        // Stores the position read before the listeners ran, so a move made by a listener is
        // noticed on the next frame.
        _prevPosition = pos2;
    }

    /// <summary>Clamps the content now (a list filled in code may want that before the next frame).</summary>
    public void ClampNow()
    {
        if (content is null || movementType == MovementType.Unrestricted) return;
        // Also applies to elastic mode, where it jumps straight to the edge instead of springing.
        SetContentPosition(content.anchoredPosition + CalculateOffset(Vector2.Zero));
        _velocity = Vector2.Zero;
    }

    // ---- bounds ----------------------------------------------------------------------------------------

    /// <summary>The content's box in the viewport's local space.</summary>
    public Rect ContentBounds()
    {
        if (content is null) return default;
        var view = View;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // The box starts inverted so that the first corner sets all four edges. All corners are
        // needed because rotation can make any of them the extreme one.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content would have to move, after moving by <paramref name="delta"/>, to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var view = View.rect;
        var b = ContentBounds();
        var min = b.min + delta; var max = b.max + delta;
        var offset = Vector2.Zero;
        // With a view of 0..100, content at 20..320 gives -20 to close the left gap, and content
        // at -250..50 gives +50 to close the right one.
        if (horizontal)
        {
            // Smaller than the view: keep it at the start; otherwise no gap on either side.
            if (max.X - min.X < view.width) offset.X = view.xMin - min.X;
            else if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            // The vertical start is the top, so short content is aligned to yMax and the top edge
            // is tested before the bottom.
            if (max.Y - min.Y < view.height) offset.Y = view.yMax - max.Y;
            else if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>0..1 on each axis: 0 shows the left / bottom end of the content, 1 the right / top end.</summary>
    public Vector2 normalizedPosition
    {
        // With a view of 0..100 and content at -50..250, x is 50 / 200 = 0.25. Content that fits
        // reports its start, 0 for x and 1 for y, which also avoids dividing by zero. Elastic
        // overshoot gives values outside 0..1.
        get
        {
            var view = View.rect; var b = ContentBounds();
            float nx = b.width <= view.width ? 0 : (view.xMin - b.xMin) / (b.width - view.width);
            float ny = b.height <= view.height ? 1 : (view.yMin - b.yMin) / (b.height - view.height);
            return new Vector2(nx, ny);
        }
        set
        {
            if (content is null) return;
            var view = View.rect; var b = ContentBounds();
            var pos = content.anchoredPosition;
            // Inverse of the getter: align the start edges, then shift by the wanted share of the
            // hidden length. For content at -50..250 in a 0..100 view, 0.5 gives 50 - 100 = -50,
            // moving it to -100..200. An axis that fits is left alone.
            if (b.width > view.width) pos.X += (view.xMin - b.xMin) - value.X * (b.width - view.width);
            if (b.height > view.height) pos.Y += (view.yMin - b.yMin) - value.Y * (b.height - view.height);
            SetContentPosition(pos);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Writes the other axis back with its current reading, so only one axis moves.
    /// </summary>
    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }
    public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new Vector2(value, normalizedPosition.Y); }

    private void UpdateScrollbars()
    {
        var view = View.rect; var b = ContentBounds();
        var n = normalizedPosition;
        if (horizontalScrollbar is { } h && h.IsAlive)
        {
            // The handle shows the visible share: a 100 view over 300 of content gives a third.
            h.size = b.width > 0 ? Mathf.Clamp01(view.width / b.width) : 1;
            // Set silently, because the bar's event would call back into normalizedPosition and
            // zero the velocity, killing the inertia.
            h.SetValueWithoutNotify(n.X);
        }
        if (verticalScrollbar is { } v && v.IsAlive)
        {
            v.size = b.height > 0 ? Mathf.Clamp01(view.height / b.height) : 1;
            v.SetValueWithoutNotify(n.Y);
        }
    }
}
