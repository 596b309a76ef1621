/*
 * Holds the record that UITree keeps per object in a flat list, where the shape of the tree is
 * stored as indices instead of references. Reset prepares a new or pooled record for a transform,
 * and the tree then fills in components, geometry and group state. TakeSnapshot copies the
 * transform inputs once geometry is resolved, and SnapshotDiffers compares them on a later
 * refresh, so both must cover the same fields.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One object of a canvas tree, in depth-first order, with what was last seen of its transform.</summary>
internal sealed class UINode
{
    public Transform Transform = null!;
    public RectTransform? Rect;
    public int Parent;
    /// <summary>
    /// Index one past the last descendant, so a subtree spans from the node's own index up to this
    /// one. A node at 4 with three descendants has 8; jumping there skips them.
    /// </summary>
    public int SubtreeEnd;
    public int Unit;
    public bool Destroyed;
    public bool ActiveSelf;
    public int ChildCount;
    public bool InLayout;

    public Canvas? NestedCanvas;
    public CanvasGroup? Group;
    public RectMask? Mask;
    public LayoutGroup? LayoutGroup;
    public ContentSizeFitter? Fitter;
    public LayoutElement? LayoutElement;
    public int GraphicStart;
    public int GraphicCount;
    public int LayoutSourceStart;
    public int LayoutSourceCount;

    // Inputs as last resolved.
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta;
    public Vector2 Pivot;
    public Vector3 LocalPosition;
    public Vector3 LocalScale;
    public Quaternion LocalRotation;
    public float CanvasScale;

    // Resolved geometry.
    public Rect LocalRect;
    public Matrix3x2 ToScreen;
    public Matrix3x2 FromScreen;
    public bool Invertible;
    public int GeometryVersion;
    public bool HasClip;
    public Rect Clip;
    public bool ParentHasClip;
    public Rect ParentClip;

    // Per frame.
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;

    // Layout values of the current pass, per axis.
    public int LayoutStamp0;
    public int LayoutStamp1;
    public Vector3 Layout0;
    public Vector3 Layout1;

    /// <summary>
    /// Destroyed, ActiveSelf and ChildCount keep their old values here, because UITree.Visit writes
    /// them right after the call.
    /// </summary>
    public void Reset(Transform transform, int parent)
    {
        Transform = transform;
        Rect = transform as RectTransform;
        Parent = parent;
        SubtreeEnd = 0;
        Unit = 0;
        InLayout = false;
        NestedCanvas = null;
        Group = null;
        Mask = null;
        LayoutGroup = null;
        Fitter = null;
        LayoutElement = null;
        GraphicStart = 0;
        GraphicCount = 0;
        LayoutSourceStart = 0;
        LayoutSourceCount = 0;
        // Zero stands for not yet resolved. A pooled node still holds its old LocalRect and
        // ToScreen, so this is what forces ResolveGeometry to write them.
        GeometryVersion = 0;
        HasClip = false;
        ParentHasClip = false;
        LayoutStamp0 = 0;
        LayoutStamp1 = 0;
    }

    public bool Visible => ActiveSelf && !Destroyed;

    public bool SnapshotDiffers()
    {
        var t = Transform;
        if (t.LocalScale != LocalScale || t.LocalRotation != LocalRotation)
        {
            return true;
        }

        var rt = Rect;
        if (rt == null)
        {
            return t.LocalPosition != LocalPosition;
        }

        // LocalPosition is not compared for a RectTransform, and TakeSnapshot does not record it
        // then either.
        return rt.AnchorMin != AnchorMin || rt.AnchorMax != AnchorMax || rt.AnchoredPosition != AnchoredPosition
            || rt.SizeDelta != SizeDelta || rt.Pivot != Pivot;
    }

    public void TakeSnapshot()
    {
        var t = Transform;
        LocalScale = t.LocalScale;
        LocalRotation = t.LocalRotation;
        var rt = Rect;
        if (rt == null)
        {
            LocalPosition = t.LocalPosition;
            return;
        }

        AnchorMin = rt.AnchorMin;
        AnchorMax = rt.AnchorMax;
        AnchoredPosition = rt.AnchoredPosition;
        SizeDelta = rt.SizeDelta;
        Pivot = rt.Pivot;
    }
}
