using System.Numerics;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Scene;

// The rectangle of a node, in layout units with y pointing up: anchors are fractions of the
// parent's rectangle (0,0 bottom-left, 1,1 top-right), the pivot a fraction of the node's own.
//
// The computed rectangle and matrices are cached per node. A node whose own values change marks
// itself and its subtree stale; a stale node recomputes on the next read, after its parent. So a
// clean node always has clean ancestors, and marking can stop at a node already stale.
public sealed partial class Node
{
    private Vector2 anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta;
    private Vector3 localScale, localRotation;
    private bool rectStale = true;
    private Vector2 cachedSize, cachedLocalPosition;
    private Matrix4x4 cachedLocalToWorld, cachedWorldToLocal;

    private void InitLayout()
    {
        anchorMin = anchorMax = pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(100, 100);
        localScale = Vector3.One;
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value, RectChange.Size); }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value, RectChange.Size); }

    /// <summary>The point the node is positioned, scaled and rotated about, as a fraction of its size.</summary>
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value, RectChange.Place); }

    /// <summary>The pivot's offset from the anchor reference point, in layout units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value, RectChange.Place); }

    /// <summary>Size in addition to the anchors' span: the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value, RectChange.Size); }

    /// <summary>Scale about the pivot.</summary>
    public Vector3 LocalScale { get => localScale; set => Set(ref localScale, value, RectChange.Transform); }

    /// <summary>
    /// Rotation in degrees about the x, y and z axes (z turns in the screen plane, counter-clockwise
    /// for positive angles). Turns about x and y are drawn as the flat projection: a card turned
    /// 90° about y is edge-on, at 180° it shows mirrored.
    /// </summary>
    public Vector3 LocalRotation { get => localRotation; set => Set(ref localRotation, value, RectChange.Transform); }

    /// <summary>Rotation about the view axis only.</summary>
    public float Rotation { get => localRotation.Z; set => LocalRotation = localRotation with { Z = value }; }

    /// <summary>The node's current size in layout units.</summary>
    public Vector2 Size { get { Refresh(); return cachedSize; } }

    /// <summary>The node's rectangle in its own space, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get { Refresh(); return cachedLocalPosition; }
        set { Refresh(); AnchoredPosition = anchoredPosition + (value - cachedLocalPosition); }
    }

    /// <summary>Maps this node's space into world space (the stage root's layout units).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return cachedLocalToWorld; } }

    /// <summary>Maps world space into this node's space.</summary>
    public Matrix4x4 WorldToLocal { get { Refresh(); return cachedWorldToLocal; } }

    /// <summary>The pivot's position in world space; setting it moves the node there.</summary>
    public Vector2 WorldPosition
    {
        get => TransformPoint(Vector2.Zero);
        set
        {
            var local = parent is null ? value : parent.InverseTransformPoint(value);
            LocalPosition = local;
        }
    }

    /// <summary>A point of this node's space in world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), LocalToWorld);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// A world point in this node's space. Turns about x or y make the mapping singular at 90°;
    /// the point then maps to the pivot's line.
    /// </summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var v = Vector3.Transform(new Vector3(world, 0), WorldToLocal);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The four corners of the rectangle in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector2(r.X, r.Y));
        corners[1] = TransformPoint(new Vector2(r.X, r.YMax));
        corners[2] = TransformPoint(new Vector2(r.XMax, r.YMax));
        corners[3] = TransformPoint(new Vector2(r.XMax, r.Y));
    }

    /// <summary>The world-space bounding box of the rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return RectF.Bounds(c);
        }
    }

    /// <summary>Sets the size with the current anchors (what a layout group or a tween of size does).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = parent?.Size ?? Vector2.Zero;
        SizeDelta = size - (anchorMax - anchorMin) * parentSize;
    }

    /// <summary>Sets the width only.</summary>
    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    /// <summary>Sets the height only.</summary>
    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    // What a changed value can affect: only the matrices (scale, turns), where the node sits in
    // its parent (which its parent's layout controller may want to redo), or its size (which its
    // own controllers, its stretched children and the controllers above may depend on).
    private enum RectChange { Transform, Place, Size }

    private void Set<T>(ref T field, T value, RectChange change) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkRectStale();
        if (change == RectChange.Size) MarkLayoutResized();
        else if (change == RectChange.Place) parent?.MarkLayoutArranged();
    }

    /// <summary>Marks the cached rectangles of this node and its subtree stale.</summary>
    internal void MarkRectStale()
    {
        if (rectStale) return;
        rectStale = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkRectStale();
    }

    private void Refresh()
    {
        if (!rectStale) return;
        Vector2 parentSize, parentMin;
        Matrix4x4 parentWorld;
        if (parent is null)
        {
            parentSize = Vector2.Zero; parentMin = Vector2.Zero; parentWorld = Matrix4x4.Identity;
        }
        else
        {
            parentSize = parent.Size;
            parentMin = -parent.pivot * parentSize;
            parentWorld = parent.LocalToWorld;
        }
        cachedSize = (anchorMax - anchorMin) * parentSize + sizeDelta;
        var anchorPoint = parentMin + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        cachedLocalPosition = anchorPoint + anchoredPosition;
        const float toRadians = MathF.PI / 180f;
        // Turns apply about z first, then x, then y, as cards and buttons are authored.
        var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateRotationZ(localRotation.Z * toRadians)
                    * Matrix4x4.CreateRotationX(localRotation.X * toRadians)
                    * Matrix4x4.CreateRotationY(localRotation.Y * toRadians)
                    * Matrix4x4.CreateTranslation(cachedLocalPosition.X, cachedLocalPosition.Y, 0);
        cachedLocalToWorld = local * parentWorld;
        cachedWorldToLocal = InvertProjected(cachedLocalToWorld);
        rectStale = false;
        if (Stage is { } stage) stage.LayoutCounters.RectsComputed++;
    }

    // The flat (x, y) part of the mapping, inverted; a rectangle seen edge-on has no inverse, and
    // then every point maps onto the pivot's line instead of failing.
    private static Matrix4x4 InvertProjected(Matrix4x4 m)
    {
        var a = m.M11; var b = m.M12; var c = m.M21; var d = m.M22;
        var det = a * d - b * c;
        if (MathF.Abs(det) < 1e-8f)
        {
            if (Matrix4x4.Invert(m, out var full)) return full;
            return Matrix4x4.CreateTranslation(-m.M41, -m.M42, 0) * Matrix4x4.CreateScale(0);
        }
        var inv = new Matrix3x2(d / det, -b / det, -c / det, a / det, 0, 0);
        var tx = -(m.M41 * inv.M11 + m.M42 * inv.M21);
        var ty = -(m.M41 * inv.M12 + m.M42 * inv.M22);
        return new Matrix4x4(inv.M11, inv.M12, 0, 0, inv.M21, inv.M22, 0, 0, 0, 0, 1, 0, tx, ty, 0, 1);
    }
}
