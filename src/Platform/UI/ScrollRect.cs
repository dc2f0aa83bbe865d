/*
 * Scrolls by changing the content's anchoredPosition, with both rects measured in the view's local
 * space. UpdateBounds caches their edges and CalculateOffset reads that cache to tell how far the
 * content has left its limits, so the bounds must be fresh before an offset is asked for.
 * OnBeginDrag records the start, OnDrag places the content relative to it and OnEndDrag lets go.
 * LateStep measures velocity during a drag and afterwards uses it to coast, or springs an
 * overshoot back. Normalized positions are worked out from the same edges.
 */
using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>
/// A scroll view: the <see cref="content"/> rect moves inside the <see cref="viewport"/> when
/// dragged or wheeled, and is held inside it (clamped) or pulled back (elastic). The movement
/// runs on unscaled time, after the frame's layouts.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted applies no limits, Elastic lets the content pass its ends and springs it back,
    /// and Clamped cuts each move off at the ends.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    /// <summary>The visible window; this object's rect when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to settle.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>
    /// In anchoredPosition units per second; LateStep measures it during a drag and spends it
    /// afterwards.
    /// </summary>
    private Vector2 velocityValue;
    private bool dragging;
    /// <summary>
    /// Press point in the view's local space, paired with contentStartPosition; both are valid only
    /// while dragging is true.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Edges in the view's local space as of the last UpdateBounds. The content edges may be wider
    /// than the real rect, because small content is padded to the view's size.
    /// </summary>
    private Vector2 viewMin, viewMax, contentMin, contentMax;

    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public bool isDragging => dragging;

    /// <summary>
    /// Null when no usable viewport is set and this object's own transform is not a RectTransform.
    /// </summary>
    private RectTransform? ViewRect => viewport is not null && !viewport.IsDestroyed ? viewport : transform as RectTransform;

    private bool HasContent => content is not null && !content.IsDestroyed;

    public void StopMovement() => velocityValue = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Both axes are set here even when horizontal or vertical is off; only CenterOn checks
            // those switches.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom, 1 its top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The normalized position that puts <paramref name="item"/> (inside the content) as near the view's centre as the ends allow.</summary>
    public Vector2 GetNormalizedPositionToCenter(RectTransform item)
    {
        if (!HasContent || item is null || item.IsDestroyed) return normalizedPosition;
        EnsureLayout();
        UpdateBounds();
        var view = ViewRect!;
        ToViewBounds(view, item, out var imin, out var imax);
        var result = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float hidden = Ax(contentMax - contentMin, axis) - Ax(viewMax - viewMin, axis);
            // Nothing is hidden on this axis, so the division below would be by about zero; the
            // present position is kept.
            if (hidden <= 0.001f)
            {
                result = RectTransform.With(result, axis, GetNormalizedPosition(axis));
                continue;
            }
            float itemCentre = (Ax(imin, axis) + Ax(imax, axis)) * 0.5f - Ax(contentMin, axis);
            // Puts the item's centre half a view from the view's low edge. With content 1000, view
            // 200 and the item centred at 500, n is (500 - 100) / 800 = 0.5; centred at 50 it is
            // below 0 and is clamped to the end.
            float n = (itemCentre - Ax(viewMax - viewMin, axis) * 0.5f) / hidden;
            result = RectTransform.With(result, axis, Math.Clamp(n, 0f, 1f));
        }
        return result;
    }

    /// <summary>Scrolls (on the enabled axes) so <paramref name="item"/> sits as near the centre as possible.</summary>
    public void CenterOn(RectTransform item)
    {
        var n = GetNormalizedPositionToCenter(item);
        // SetNormalizedPosition clears velocity only on an axis it really moves, so coasting is
        // stopped here for both.
        StopMovement();
        if (horizontal) SetNormalizedPosition(n.X, 0);
        if (vertical) SetNormalizedPosition(n.Y, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        if (!HasContent) return 0;
        UpdateBounds();
        float contentSize = Ax(contentMax - contentMin, axis), viewSize = Ax(viewMax - viewMin, axis);
        // Content that fits has no range to divide by, so the answer is one of the two ends: 1 if
        // its low edge lies below the view's, otherwise 0.
        if (contentSize <= viewSize + 0.001f) return Ax(viewMin, axis) > Ax(contentMin, axis) + 0.001f ? 1 : 0;
        // With the view at 0 to 200 and the content at -300 to 700 this is 300 / 800 = 0.375. An
        // overshoot gives a value outside 0 to 1.
        return (Ax(viewMin, axis) - Ax(contentMin, axis)) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        // NaN and infinity are dropped, since they would end up in the content's position. Finite
        // values outside 0 to 1 are accepted and place the content past its end.
        if (!HasContent || !float.IsFinite(value)) return;
        EnsureLayout();
        UpdateBounds();
        float hidden = Ax(contentMax - contentMin, axis) - Ax(viewMax - viewMin, axis);
        float contentBoundsMin = Ax(viewMin, axis) - value * hidden;
        var c = content!;
        var anchored = c.anchoredPosition;
        // Moves the anchored position by the distance the low edge has to travel. With the view's
        // low edge at 0, 800 hidden and value 0.5, that edge belongs at -400; if it is at -300
        // now, the position drops by 100.
        float target = Ax(anchored, axis) + contentBoundsMin - Ax(contentMin, axis);
        if (MathF.Abs(Ax(anchored, axis) - target) > 0.01f)
        {
            c.anchoredPosition = RectTransform.With(anchored, axis, target);
            // Otherwise left-over coasting would carry the content away from the position just
            // set.
            velocityValue = RectTransform.With(velocityValue, axis, 0);
            UpdateBounds();
        }
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Pressing on a coasting view stops it at once, before any drag has begun.
        velocityValue = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !HasContent) return;
        var view = ViewRect;
        // Measured from the press, not from where the drag threshold was crossed, so the content
        // stays under the pointer instead of lagging by the threshold.
        if (view is null || !ScreenToLocal(view, eventData.pressPosition, out pointerStartLocal)) return;
        UpdateBounds();
        contentStartPosition = content!.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerButton.Left || !isActiveAndEnabled || !HasContent) return;
        var view = ViewRect;
        if (view is null || !ScreenToLocal(view, eventData.position, out var local)) return;
        UpdateBounds();
        // Placed from the drag's start rather than by adding steps, so rounding does not build up
        // and the content meets the pointer again after an overshoot.
        var position = contentStartPosition + (local - pointerStartLocal);
        // The cached edges belong to the current position, so the offset is asked for the move
        // from there, not for the position itself.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        // Brings the content back to its end; this is final when clamped, while elastic adds part
        // of the overshoot again below.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past the ends the content follows the pointer less and less, like a rubber band.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Velocity is left alone so that LateStep can coast on with it.
        dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || !HasContent) return;
        EnsureLayout();
        UpdateBounds();
        var delta = data.scrollDelta;
        // The wheel turned away from the user is positive; content moves up to show what is above.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        // Only the clamped mode stops at the ends here; an elastic view may overshoot and is drawn
        // back by LateStep.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable() => UISystem.For(gameObject.engine).scrollRects.Add(this);

    protected override void OnDisable()
    {
        UISystem.For(gameObject.engine).scrollRects.Remove(this);
        // OnDrag ignores events while the view is inactive, so a drag cut short here must not
        // resume when it is enabled again.
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    /// <summary>Per-frame movement: elastic return, inertia, clamping. Runs after the frame's layouts.</summary>
    internal void LateStep(float deltaTime)
    {
        if (!HasContent) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // Also turns away NaN. The velocity below divides by deltaTime, and prevPosition is left
        // as it was, so movement made meanwhile counts in the next step.
        if (!(deltaTime > 0)) return;
        var c = content!;
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var position = c.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Ax(velocityValue, axis);
                if (movementType == MovementType.Elastic && Ax(offset, axis) != 0)
                {
                    float current = Ax(position, axis);
                    float p = SmoothDamp(current, current + Ax(offset, axis), ref v, elasticity, deltaTime);
                    // Speeds under one unit per second are cut to zero so that the movement comes
                    // to an end.
                    if (MathF.Abs(v) < 1) v = 0;
                    position = RectTransform.With(position, axis, p);
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135 a speed of
                    // 1000 falls to about 367 after half a second and to 135 after a full one,
                    // however the time is divided.
                    v *= MathF.Pow(decelerationRate, deltaTime);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = RectTransform.With(position, axis, Ax(position, axis) + v * deltaTime);
                }
                else
                {
                    v = 0;
                }
                velocityValue = RectTransform.With(velocityValue, axis, v);
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - c.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia)
        {
            var newVelocity = (c.anchoredPosition - prevPosition) / deltaTime;
            // Blends toward the newest speed, a fifth of the way in a 0.02 second step, so one
            // jerky frame counts for little and holding still before release lets the speed die
            // away.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, deltaTime * 10));
        }
        // Recorded on steps without a drag too, so the first step of a drag does not measure older
        // movement.
        prevPosition = c.anchoredPosition;
    }

    private Vector2 prevPosition;

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content!;
        var current = c.anchoredPosition;
        // A disabled axis keeps its present value whatever the caller worked out for it.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            c.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>How far the content must move so that, after moving by <paramref name="delta"/>, it covers the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Reads the cached edges, so UpdateBounds must have run since the content last moved. A
        // disabled axis gets no offset.
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentMin + delta;
        var max = contentMax + delta;
        if (horizontal)
        {
            float maxOffset = viewMax.X - max.X, minOffset = viewMin.X - min.X;
            // With the view at 0 to 200 and the content at 30 to 1030, a gap of 30 shows on the
            // left and the offset is -30. The small tolerance keeps rounding from counting as an
            // overshoot.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = viewMax.Y - max.Y, minOffset = viewMin.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        if (view is null) return;
        var vr = view.rect;
        viewMin = vr.min;
        viewMax = vr.max;
        if (!HasContent)
        {
            contentMin = contentMax = Vector2.Zero;
            return;
        }
        ToViewBounds(view, content!, out contentMin, out contentMax);
        // A content smaller than the view behaves as if it were view-sized, pinned by its pivot.
        var size = contentMax - contentMin;
        var centre = (contentMin + contentMax) * 0.5f;
        var viewSize = viewMax - viewMin;
        var pivot = content!.pivot;
        if (viewSize.X > size.X)
        {
            // Shifts the centre so that the padding goes on the side away from the pivot. With
            // view 200, content at 0 to 100 and pivot 0, the centre goes from 50 to 100 and the
            // edges become 0 to 200, so the left end stays put.
            centre.X -= (viewSize.X - size.X) * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (viewSize.Y > size.Y)
        {
            centre.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        contentMin = centre - size * 0.5f;
        contentMax = centre + size * 0.5f;
    }

    private static void ToViewBounds(RectTransform view, RectTransform item, out Vector2 min, out Vector2 max)
    {
        // A view scaled to zero has no inverse; zero bounds are returned instead of garbage.
        if (!System.Numerics.Matrix4x4.Invert(view.localToWorldMatrix, out var toView))
        {
            min = max = Vector2.Zero;
            return;
        }
        // Vectors multiply from the left in System.Numerics, so this order goes from item to world
        // and then to view.
        var m = item.localToWorldMatrix * toView;
        var r = item.rect;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // The four values of i pick the four corners. All are needed because under rotation
            // any of them can be the outermost.
            var corner = new Vector3(i < 2 ? r.xMin : r.xMax, (i & 1) == 0 ? r.yMin : r.yMax, 0);
            var p = Vector3.Transform(corner, m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
    }

    private static bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        if (!System.Numerics.Matrix4x4.Invert(rect.localToWorldMatrix, out var inv))
        {
            local = Vector2.Zero;
            return false;
        }
        // The screen point is used as a world point at z = 0, so this presumes a canvas whose
        // world units are screen pixels.
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>
    /// Settles pending layout changes first, so that content resized in this frame is measured at
    /// its new size.
    /// </summary>
    private void EnsureLayout() => UISystem.For(gameObject.engine).RebuildDirtyLayouts();

    private static float Ax(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Gives the part of an overshoot that stays visible. Pulling 100 past the end of a 200 view
    /// shows about 43, and however far the pull goes the result stays below the view's size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring toward a target (the game-engine SmoothDamp).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Keeps the division below finite when elasticity is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e to the power -x and stays between 0 and 1 for positive x, so a long frame
        // does not make the spring blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        // From 0 toward 100 at rest, with smoothTime 0.1 and deltaTime 0.02, x is 0.4, exp about
        // 0.67, temp -40, and the output about 6.2.
        float output = target + (change + temp) * exp;
        // True when the output has passed the target, from either side; it then lands exactly on
        // it and the velocity becomes zero. This needs a deltaTime above zero, which LateStep
        // ensures.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }
}
