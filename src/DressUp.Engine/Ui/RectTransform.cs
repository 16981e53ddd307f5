using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>An axis of a rectangle.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the parent's rectangle), a
/// pivot (fraction of its own), the anchored position (pivot relative to the anchors' reference point) and the
/// size delta (size beyond the anchors' span). Units are canvas units; a root canvas fills the screen, so that
/// one canvas unit is <see cref="Canvas.ScaleFactor"/> screen pixels. Screen results are pixels with the origin at
/// the bottom-left.
/// </summary>
/// <remarks>
/// <para>
/// The object's <see cref="Transform.LocalPosition"/> is kept in step with the layout: it is the pivot's position
/// in the parent's local space (relative to the parent's pivot), so writing it moves the element as in any
/// transform, and when the parent's rectangle changes (screen resize, size or anchor edits) the element follows its
/// anchors. The layout is brought up to date lazily by every member of this class, and once a frame for every
/// canvas; it never allocates.
/// </para>
/// <para>
/// Copies made from templates keep the template's layout (anchors, pivot, anchored position, size, local scale and
/// rotation) relative to their new parent, rather than its world placement; an explicit position given after the
/// copy is made (or to <c>Instantiate</c>) wins. A root canvas's own rectangle is driven: it always covers the
/// screen (screen size / scale factor) and its local position and scale map canvas units to pixels.
/// </para>
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout bookkeeping: the parent rectangle the current local position was laid out against.
    [NotCopied]
    private Rect _layoutRect;

    [NotCopied]
    private Transform? _layoutParent;

    [NotCopied]
    private Vector3 _syncedLocal;

    [NotCopied]
    private Rect _rect;

    [NotCopied]
    private bool _driven;

    [NotCopied]
    private Pending _pending = Pending.Fresh;

    // The engine's count this copy is in while it waits for its layout.
    [NotCopied]
    private PendingCopies? _countedIn;

    [NotCopied]
    private Outcome _outcome;

    [NotCopied]
    private Vector2 _snapAnchored;

    [NotCopied]
    private Vector3 _copyWorldPosition;

    [NotCopied]
    private Quaternion _copyWorldRotation = Quaternion.Identity;

    [NotCopied]
    private Vector3 _copyLossyScale = Vector3.One;

    [NotCopied]
    private Vector3 _copyLocalScale = Vector3.One;

    [NotCopied]
    private Quaternion _copyLocalRotation = Quaternion.Identity;

    private enum Pending : byte
    {
        None,
        Fresh,
        Copy,
    }

    private enum Outcome : byte
    {
        Normal,
        RestoreAnchored,
        KeepLocal,
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0,0 = its lower-left corner).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            var ap = AnchoredPosition;
            _anchorMin = value;
            ApplyAnchored(ap);
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle (1,1 = its upper-right corner).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            var ap = AnchoredPosition;
            _anchorMax = value;
            ApplyAnchored(ap);
        }
    }

    /// <summary>The point the element is placed, scaled and rotated by, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            var ap = AnchoredPosition;
            _pivot = value;
            ApplyAnchored(ap);
        }
    }

    /// <summary>Size beyond the span of the anchors (with both anchors at one point, simply the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            var ap = AnchoredPosition;
            _sizeDelta = value;
            ApplyAnchored(ap);
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(_layoutRect);
        }

        set
        {
            EnsureLayout();
            ApplyAnchored(value);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            var ap = AnchoredPosition;
            _sizeDelta -= offset;
            ApplyAnchored(ap + (offset * (Vector2.One - _pivot)));
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            var ap = AnchoredPosition;
            _sizeDelta += offset;
            ApplyAnchored(ap + (offset * _pivot));
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin), canvas units.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>True for the rectangle of a root canvas, which is sized and placed by the screen.</summary>
    public bool IsDrivenByCanvas
    {
        get
        {
            EnsureLayout();
            return _driven;
        }
    }

    /// <summary>
    /// Matrix from this element's local space to screen pixels (row vectors): the local matrices of this element
    /// and its parents up to the root canvas. Outside any canvas it is the local-to-world matrix.
    /// </summary>
    public Matrix4x4 LocalToScreenMatrix
    {
        get
        {
            EnsureLayout();
            return ComputeLocalToScreen();
        }
    }

    /// <summary>Screen pixels covered by one local unit along x and y (scale of <see cref="LocalToScreenMatrix"/>).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var m = LocalToScreenMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureLayout();
        var parentSize = _layoutRect.Size;
        var sd = _sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            sd.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            sd.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = sd;
    }

    /// <summary>Anchors both corners to the parent's corners with no offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Brings the layout of this element and its parents up to date now.</summary>
    public void ForceUpdate() => EnsureLayout();

    /// <summary>The element's rectangle on screen (pixels, bottom-left origin; the bounding box when rotated).</summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        return BoundingBox(_rect, ComputeLocalToScreen());
    }

    /// <summary>
    /// The element's rectangle in world space (bounding box). A screen-space UI's world units are screen pixels, so
    /// under a root canvas at the scene root this equals <see cref="GetScreenRect"/>.
    /// </summary>
    public Rect GetWorldRect()
    {
        EnsureLayout();
        return BoundingBox(_rect, LocalToWorld);
    }

    /// <summary>Writes the four screen corners (lower-left, upper-left, upper-right, lower-right) into <paramref name="corners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        EnsureLayout();
        var m = ComputeLocalToScreen();
        corners[0] = Apply(m, _rect.XMin, _rect.YMin);
        corners[1] = Apply(m, _rect.XMin, _rect.YMax);
        corners[2] = Apply(m, _rect.XMax, _rect.YMax);
        corners[3] = Apply(m, _rect.XMax, _rect.YMin);
    }

    /// <summary>Converts a screen point to this element's local space; false when the element is scaled to nothing.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        if (!Matrix4x4.Invert(ComputeLocalToScreen(), out var inv))
        {
            local = default;
            return false;
        }

        local = Apply(inv, screen.X, screen.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the element's rectangle (rotation and scale honoured).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var local) && _rect.Contains(local);

    /// <summary>Copies the layout values as well as the local placement (template copies).</summary>
    protected internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is not RectTransform rt)
        {
            return;
        }

        _anchorMin = rt._anchorMin;
        _anchorMax = rt._anchorMax;
        _pivot = rt._pivot;
        _sizeDelta = rt._sizeDelta;
        _snapAnchored = rt.PeekAnchoredPosition();
        _syncedLocal = rt.LocalPosition;
        _copyWorldPosition = rt.Position;
        _copyWorldRotation = rt.Rotation;
        _copyLossyScale = rt.LossyScale;
        _copyLocalScale = rt.LocalScale;
        _copyLocalRotation = rt.LocalRotation;
        _pending = Pending.Copy;
        if (_countedIn is null && SceneObject?.Engine is { } engine)
        {
            _countedIn = engine.Local(static _ => new PendingCopies());
            Interlocked.Increment(ref _countedIn.Count);
        }
    }

    /// <summary>Settles the layout as soon as the element is live, before any game code can move it.</summary>
    internal override void InvokeAwake() => EnsureLayout();

    /// <inheritdoc />
    internal override void InvokeDestroy()
    {
        if (_pending == Pending.Copy)
        {
            _pending = Pending.None;
            Uncount();
        }
    }

    /// <summary>
    /// Brings this element's local position and rectangle up to date with its parents; true when the element is at
    /// or below a canvas.
    /// </summary>
    internal bool EnsureLayout()
    {
        Classify();
        var parentT = Parent;
        var parentRt = parentT as RectTransform;
        bool underCanvas = parentRt is not null && parentRt.EnsureLayout();
        if (!underCanvas)
        {
            var canvas = SceneObject?.GetComponent<Canvas>();
            if (canvas is not null)
            {
                DriveAsRootCanvas(canvas);
                return true;
            }
        }

        SyncFrom(parentRt is not null ? parentRt._rect : default, parentT);
        return underCanvas;
    }

    /// <summary>Top-down layout of the children of an element that is already up to date.</summary>
    internal void SyncChildren()
    {
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is RectTransform child)
            {
                child.Classify();
                child.SyncFrom(_rect, this);
                child.SyncChildren();
            }
        }
    }

    /// <summary>Lays this element out in a parent that is already up to date (top-down walks).</summary>
    internal void SyncAsChild(Rect parentRect, Transform parent)
    {
        Classify();
        SyncFrom(parentRect, parent);
    }

    /// <summary>The local rectangle as of the last layout (callers have brought it up to date).</summary>
    internal Rect CachedRect => _rect;

    /// <summary>Local-to-screen matrix of an element whose chain is up to date.</summary>
    internal Matrix4x4 ComputeLocalToScreen()
    {
        var m = LocalMatrix;
        if (_driven)
        {
            return m;
        }

        for (var p = Parent; p is not null; p = p.Parent)
        {
            m *= p.LocalMatrix;
            if (p is RectTransform { _driven: true })
            {
                break;
            }
        }

        return m;
    }

    internal static Rect BoundingBox(Rect r, in Matrix4x4 m)
    {
        var a = Apply(m, r.XMin, r.YMin);
        var b = Apply(m, r.XMax, r.YMin);
        var c = Apply(m, r.XMin, r.YMax);
        var d = Apply(m, r.XMax, r.YMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    internal static Vector2 Apply(in Matrix4x4 m, float x, float y) =>
        new((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);

    private Vector2 AnchorReference(Rect parentRect)
    {
        var aMin = parentRect.Position + (parentRect.Size * _anchorMin);
        var aMax = parentRect.Position + (parentRect.Size * _anchorMax);
        return aMin + ((aMax - aMin) * _pivot);
    }

    private Rect ComputeRect(Vector2 parentSize)
    {
        var size = (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private void ApplyAnchored(Vector2 anchored)
    {
        EnsureLayout();
        if (_driven)
        {
            return;
        }

        var lp = LocalPosition;
        var target = AnchorReference(_layoutRect) + anchored;
        bool moved = lp.X != target.X || lp.Y != target.Y;
        var rect = ComputeRect(_layoutRect.Size);
        if (moved || rect != _rect)
        {
            BeforeChildrenMove();
        }

        if (moved)
        {
            LocalPosition = new Vector3(target, lp.Z);
        }

        _rect = rect;
        _syncedLocal = LocalPosition;
    }

    private Vector2 PeekAnchoredPosition()
    {
        var lp = LocalPosition;
        if (_pending == Pending.None)
        {
            return new Vector2(lp.X, lp.Y) - AnchorReference(_layoutRect);
        }

        if (ClassifyPure() == Outcome.RestoreAnchored)
        {
            return _snapAnchored;
        }

        var parentRect = Parent is RectTransform prt ? prt._rect : default;
        return new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
    }

    private Outcome ClassifyPure()
    {
        var lp = LocalPosition;
        if (Near(lp, _syncedLocal))
        {
            return Outcome.RestoreAnchored;
        }

        if (_pending == Pending.Copy && Near(lp, ExpectedCopierLocal()))
        {
            return Outcome.RestoreAnchored;
        }

        return Outcome.KeepLocal;
    }

    // A fresh element or a copy has not been laid out yet: decide whether its local position is still the one it
    // was made with (then its anchored position is authoritative) or was set since (then the position stays).
    private void Classify()
    {
        if (_pending == Pending.None)
        {
            return;
        }

        var outcome = ClassifyPure();
        if (_pending == Pending.Copy)
        {
            Uncount();

            // Undo the world-placement write of the copy, where that is what happened to scale and rotation.
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            var expectedScale = new Vector3(
                parentScale.X == 0 ? _copyLossyScale.X : _copyLossyScale.X / parentScale.X,
                parentScale.Y == 0 ? _copyLossyScale.Y : _copyLossyScale.Y / parentScale.Y,
                parentScale.Z == 0 ? _copyLossyScale.Z : _copyLossyScale.Z / parentScale.Z);
            if (outcome == Outcome.RestoreAnchored && Near(LocalScale, expectedScale))
            {
                LocalScale = _copyLocalScale;
            }

            var expectedRotation = Quaternion.Normalize(Quaternion.Inverse(Parent?.Rotation ?? Quaternion.Identity) * _copyWorldRotation);
            if (outcome == Outcome.RestoreAnchored && MathF.Abs(Quaternion.Dot(LocalRotation, expectedRotation)) > 0.99999f)
            {
                LocalRotation = _copyLocalRotation;
            }
        }

        _pending = Pending.None;
        _outcome = outcome;
    }

    private Vector3 ExpectedCopierLocal()
    {
        var parent = Parent;
        return parent is null ? _copyWorldPosition : Vector3.Transform(_copyWorldPosition, parent.WorldToLocal);
    }

    private void SyncFrom(Rect parentRect, Transform? parentT)
    {
        _driven = false;
        var lp = LocalPosition;
        Vector2 target;
        switch (_outcome)
        {
            case Outcome.RestoreAnchored:
                target = AnchorReference(parentRect) + _snapAnchored;
                break;
            case Outcome.KeepLocal:
                target = new Vector2(lp.X, lp.Y);
                break;
            default:
                if (!ReferenceEquals(_layoutParent, parentT))
                {
                    // Re-parented: a position left as it was keeps the layout; a moved one (world placement kept) stays.
                    target = Near(lp, _syncedLocal)
                        ? AnchorReference(parentRect) + (new Vector2(_syncedLocal.X, _syncedLocal.Y) - AnchorReference(_layoutRect))
                        : new Vector2(lp.X, lp.Y);
                }
                else if (parentRect != _layoutRect)
                {
                    target = AnchorReference(parentRect) + (new Vector2(lp.X, lp.Y) - AnchorReference(_layoutRect));
                }
                else
                {
                    target = new Vector2(lp.X, lp.Y);
                }

                break;
        }

        _outcome = Outcome.Normal;
        _layoutParent = parentT;
        _layoutRect = parentRect;
        var rect = ComputeRect(parentRect.Size);
        bool moved = lp.X != target.X || lp.Y != target.Y;
        if (moved || rect != _rect)
        {
            BeforeChildrenMove();
        }

        if (moved)
        {
            LocalPosition = new Vector3(target, lp.Z);
        }

        _rect = rect;
        _syncedLocal = LocalPosition;
    }

    private void DriveAsRootCanvas(Canvas canvas)
    {
        if (_pending != Pending.None)
        {
            if (_pending == Pending.Copy)
            {
                Uncount();
            }

            _pending = Pending.None;
        }

        _outcome = Outcome.Normal;
        var screen = canvas.ScreenOf();
        float scale = canvas.ScaleFactor;
        var size = new Vector2(screen.Width / scale, screen.Height / scale);
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var lp = LocalPosition;
        var position = new Vector3(_pivot.X * screen.Width, _pivot.Y * screen.Height, lp.Z);
        var localScale = new Vector3(scale, scale, 1f);
        if (!_driven || rect != _rect || position != lp || LocalScale != localScale || LocalRotation != Quaternion.Identity)
        {
            BeforeChildrenMove();
            LocalPosition = position;
            LocalScale = localScale;
            LocalRotation = Quaternion.Identity;
        }

        _driven = true;
        _rect = rect;
        _layoutParent = Parent;
        _layoutRect = default;
        _syncedLocal = LocalPosition;
    }

    // Copies below that have not been laid out yet judge their local position against the parents' placement as
    // the copy saw it; settle them before that placement changes.
    // An object of no engine (a template made while none ran) counts nothing, so it always looks.
    private void BeforeChildrenMove()
    {
        if (SceneObject is not { } obj)
        {
            return;
        }

        if (obj.Engine?.TryGetLocal<PendingCopies>() is { } copies ? Volatile.Read(ref copies.Count) > 0 : obj.Engine is null)
        {
            ClassifyCopiesBelow(obj);
        }
    }

    private void Uncount()
    {
        if (_countedIn is { } copies)
        {
            _countedIn = null;
            Interlocked.Decrement(ref copies.Count);
        }
    }

    // Copies of one engine not laid out yet: while there are none, a parent that moves need not look for them.
    private sealed class PendingCopies
    {
        public int Count;
    }

    private static void ClassifyCopiesBelow(SceneObject obj)
    {
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is RectTransform { _pending: Pending.Copy } rt)
            {
                rt.Classify();
            }

            ClassifyCopiesBelow(children[i]);
        }
    }

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        float tol = 1e-3f * (1f + MathF.Max(Vector3.Abs(a).Length(), Vector3.Abs(b).Length()));
        return d.X <= tol && d.Y <= tol && d.Z <= tol;
    }
}
