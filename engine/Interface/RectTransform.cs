using System.Numerics;

namespace Engine;

/// <summary>Components on an interface object that want to hear when its rectangle changes size.</summary>
public interface IRectSizeChangedHandler
{
    void OnRectSizeChanged(RectTransform rect);
}

/// <summary>
/// The layout rectangle of an interface object, kept beside the object's <see cref="Transform"/>
/// (which stays the one place for parent, local position, rotation and scale, so tweens and game code
/// that move a transform move the element too).
/// <para>
/// Units: canvas units in the element's local space, y up. The rectangle is placed by anchors (fractions
/// of the parent rectangle), a pivot (fraction of its own rectangle), an anchored position (pivot offset
/// from the anchor reference point) and a size delta (size beyond the anchors' span). The transform's
/// local position is the pivot's place in the parent: when game code moves the transform, the anchored
/// position follows; when the parent resizes, the anchored position is kept and the transform moves.
/// Under a screen-space canvas, world positions are screen pixels with the origin at the bottom left.
/// </para>
/// </summary>
public sealed class RectTransform : Component, IFloatTweenTarget
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector3 _lastWrittenLocal;
    private Vector2 _lastSize = new(float.NaN, float.NaN);
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    /// <summary>Raised by the layout pass when the rectangle's size changed since the last pass.</summary>
    public event Action<RectTransform>? SizeChanged;

    // Changing anchors or pivot keeps the anchored position (the element moves with its anchor).
    public Vector2 AnchorMin { get => _anchorMin; set { var p = BeginChange(); _anchorMin = value; WriteLocal(AnchorReference(p)); } }
    public Vector2 AnchorMax { get => _anchorMax; set { var p = BeginChange(); _anchorMax = value; WriteLocal(AnchorReference(p)); } }
    public Vector2 Pivot { get => _pivot; set { var p = BeginChange(); _pivot = value; WriteLocal(AnchorReference(p)); } }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { PullFromTransform(AnchorReference(ParentRectOrNull())); return _anchoredPosition; }
        set { _anchoredPosition = value; WriteLocal(AnchorReference(ParentRectOrNull())); }
    }

    /// <summary>Local rotation about the view axis, in degrees (the transform's local z rotation).</summary>
    public float LocalRotationZ
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathx.Deg2Rad);
    }

    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentRectOrNull());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along the anchors' span so that the rectangle has the given size.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRectOrNull();
        var span = parent is Rect p ? (_anchorMax - _anchorMin) * p.Size : Vector2.Zero;
        _sizeDelta = size - span;
    }

    /// <summary>Places the element at a fixed anchor point of its parent with the given size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Makes the element fill its parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The four corners in world space (screen pixels under a screen canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom left) to a point in this rectangle's local space;
    /// false when the element is scaled flat (it covers no screen point then).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        var scale = Transform.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f)
        {
            localPoint = default;
            return false;
        }
        var p = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The anchored position that puts the pivot on a screen point (parent must be a rectangle).</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPoint)
    {
        var parent = Transform.Parent;
        var local = parent == null ? new Vector3(screenPoint, 0) : parent.InverseTransformPoint(new Vector3(screenPoint, 0));
        return new Vector2(local.X, local.Y) - AnchorReference(ParentRectOrNull());
    }

    /// <summary>Tween channels: <see cref="TweenChannel.AnchoredX"/> and <see cref="TweenChannel.AnchoredY"/>.</summary>
    public float GetTweenValue(int channel) => channel == TweenChannel.AnchoredY ? AnchoredPosition.Y : AnchoredPosition.X;

    public void SetTweenValue(int channel, float value)
    {
        var p = AnchoredPosition;
        if (channel == TweenChannel.AnchoredY) p.Y = value;
        else p.X = value;
        AnchoredPosition = p;
    }

    // ---- layout ----

    internal RectTransform? ParentRectTransform
    {
        get
        {
            var p = Transform.Parent;
            if (!ReferenceEquals(p, _parentTransform) || (_parentRect == null && p != null) || (_parentRect != null && _parentRect.IsDestroyed))
            {
                _parentTransform = p;
                _parentRect = p?.GameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    private Rect? ParentRectOrNull() => ParentRectTransform?.Rect;

    private Vector2 ComputeSize(Rect? parent) =>
        parent is Rect p ? (_anchorMax - _anchorMin) * p.Size + _sizeDelta : _sizeDelta;

    private Vector2 AnchorReference(Rect? parent)
    {
        if (parent is not Rect p) return Vector2.Zero;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return p.Min + a * p.Size;
    }

    /// <summary>When the transform was moved by someone else since the last write, the anchored position follows it.</summary>
    private void PullFromTransform(Vector2 anchorRef)
    {
        var local = Transform.LocalPosition;
        if (local != _lastWrittenLocal)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - anchorRef;
            _lastWrittenLocal = local;
        }
    }

    private void WriteLocal(Vector2 anchorRef)
    {
        var local = Transform.LocalPosition;
        var want = new Vector3(anchorRef + _anchoredPosition, local.Z);
        if (want != local) Transform.LocalPosition = want;
        _lastWrittenLocal = want;
    }

    private Rect? BeginChange()
    {
        var parent = ParentRectOrNull();
        PullFromTransform(AnchorReference(parent));
        return parent;
    }

    /// <summary>One layout step, parents first: keeps the pivot on its anchored place and reports size changes.</summary>
    internal Rect Layout(Rect? parentRect)
    {
        var anchorRef = AnchorReference(parentRect);
        PullFromTransform(anchorRef);
        WriteLocal(anchorRef);
        var size = ComputeSize(parentRect);
        if (size != _lastSize)
        {
            bool first = float.IsNaN(_lastSize.X);
            _lastSize = size;
            if (!first) NotifySizeChanged();
        }
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private void NotifySizeChanged()
    {
        SizeChanged?.Invoke(this);
        var list = GameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IRectSizeChangedHandler h && list[i].IsActiveAndEnabled)
            {
                try { h.OnRectSizeChanged(this); }
                catch (Exception e) { Debug.LogException(e, list[i]); }
            }
        }
    }
}
