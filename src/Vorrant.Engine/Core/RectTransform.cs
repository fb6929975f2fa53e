using System.Numerics;

namespace Vorrant.Engine;

/// <summary>
/// Where an object sits in its parent's rectangle and how it is scaled and turned. The rectangle is given by
/// anchors (fractions of the parent's rectangle, 0,0 top-left) and pixel offsets from them, so layout follows
/// the window size. Scale and rotation apply about the pivot when drawing and do not change layout.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    // what places the object; a change is shown (and laid out) by the next frame, which a quiet frame would not be
    private Vector2 _anchorMin = Vector2.Zero;
    private Vector2 _anchorMax = Vector2.One;
    private Vector2 _offsetMin = Vector2.Zero;
    private Vector2 _offsetMax = Vector2.Zero;
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Top-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Bottom-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>Pixel offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _offsetMin;
        set => Change(ref _offsetMin, value);
    }

    /// <summary>Pixel offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _offsetMax;
        set => Change(ref _offsetMax, value);
    }

    /// <summary>The point scale and rotation turn about, as a fraction of the object's own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation in degrees about x, y and z; only z turns a flat widget.</summary>
    public Vector3 LocalEulerAngles { get; set; } = Vector3.Zero;

    /// <summary>The rectangle the last layout pass gave the object, in window pixels, before scale and rotation.</summary>
    public Rect WorldRect { get; set; }

    // scale and rotation are left out: tweens announce theirs, and a paced turn redraws only the square it turns in
    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        GameObject.Scene?.Host.RequestRedraw();
    }

    /// <summary>Stretches the object over its parent with an optional inset on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
        return this;
    }

    /// <summary>Anchors the object at one point of its parent with a fixed size, the pivot placed on that point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 pivot, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        var topLeft = offset - (size * pivot);
        OffsetMin = topLeft;
        OffsetMax = topLeft + size;
        Pivot = pivot;
        return this;
    }

    /// <summary>Sets anchors and offsets in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
        return this;
    }

    /// <summary>Computes the rectangle inside a parent rectangle from the anchors and offsets.</summary>
    public Rect Resolve(Rect parent)
    {
        var left = parent.X + (parent.Width * AnchorMin.X) + OffsetMin.X;
        var top = parent.Y + (parent.Height * AnchorMin.Y) + OffsetMin.Y;
        var right = parent.X + (parent.Width * AnchorMax.X) + OffsetMax.X;
        var bottom = parent.Y + (parent.Height * AnchorMax.Y) + OffsetMax.Y;
        return new Rect(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    /// <summary>The transform that draws this object's content scaled and rotated about its pivot.</summary>
    public Matrix3x2 LocalDrawMatrix()
    {
        var rect = WorldRect;
        var pivot = new Vector2(rect.X + (rect.Width * Pivot.X), rect.Y + (rect.Height * Pivot.Y));
        var matrix = Matrix3x2.CreateTranslation(-pivot)
            * Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
            * Matrix3x2.CreateRotation(LocalEulerAngles.Z * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivot);
        return matrix;
    }

    /// <summary>Whether scale or rotation differ from the identity, so drawing needs a transform.</summary>
    public bool HasDrawTransform => LocalScale.X != 1 || LocalScale.Y != 1 || LocalEulerAngles.Z != 0;
}
