using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay canvas. Its object's rect transform is the root: the canvas sets its size to the screen
/// size divided by <see cref="ScaleFactor"/> (canvas units), and one canvas unit is <see cref="ScaleFactor"/>
/// screen pixels, with the root rect covering the screen from the bottom-left corner. The root's own position,
/// scale and rotation are ignored.
/// Canvases draw by <see cref="SortOrder"/> (higher on top), then in the order they were enabled; inside one canvas
/// things draw depth-first in sibling order. A canvas nested under another one draws its subtree separately with
/// its own sort order; it shares the outer canvas's scale, canvas groups and clip rectangles, and is hidden when
/// any canvas above it is disabled. Disabling a canvas hides its drawing and its raycasts without deactivating
/// any object.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private float _scaleFactor = 1f;
    private int _sortOrder;
    private bool _keepsPicture;
    private UITree? _tree;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                OwnerOrNull?.Host.NoteSceneChange();
            }
        }
    }

    /// <summary>
    /// The canvas's own drawing (not its nested canvases') is a backdrop that mostly stays as it is: it goes to the
    /// renderer as one kept group, which a renderer may draw once and then show as the picture it kept. Text keeps a
    /// group from being the same from frame to frame, so a backdrop holds pictures only and its text goes on a nested
    /// canvas; a mask ends the group where the mask begins.
    /// </summary>
    public bool KeepsPicture
    {
        get => _keepsPicture;
        set
        {
            if (_keepsPicture != value)
            {
                _keepsPicture = value;
                OwnerOrNull?.Host.NoteSceneChange();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> when the object has one.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                EngineLog.LogWarning($"Canvas '{Name}' ignores the scale factor {value}: it must be a positive number.");
                return;
            }

            _scaleFactor = value;
            OwnerOrNull?.Host.NoteSceneChange();
            ApplyRootSize();
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.Owner.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>The screen rectangle the canvas covers, in pixels.</summary>
    public Rect PixelRect => new(0f, 0f, Owner.Host.ScreenWidth, Owner.Host.ScreenHeight);

    /// <summary>Maps a point in the root rect's space (pivot at the origin) to screen pixels.</summary>
    public Matrix3x2 RootToScreen
    {
        get
        {
            var root = RootCanvas;
            var rt = root.Owner.RectTransform;
            var min = rt?.Rect.Min ?? Vector2.Zero;
            return Matrix3x2.CreateTranslation(-min) * Matrix3x2.CreateScale(root._scaleFactor);
        }
    }

    internal UITree Tree => _tree ??= new UITree(this);

    internal long EnableSequence { get; private set; }

    protected internal override void OnEnable()
    {
        if (Owner.RectTransform == null)
        {
            EngineLog.LogError($"Canvas on '{Owner.GetFullName()}' needs a rect transform (create the object with SceneObject.CreateRect); it draws nothing.");
            return;
        }

        base.OnEnable();
        Tree.MarkStructureDirty();
        Owner.GetComponent<CanvasScaler>()?.Apply();
        ApplyRootSize();
        var system = UISystem.For(Owner.Host);
        EnableSequence = system.NextSequence();
        system.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UISystem.For(Owner.Host).RemoveCanvas(this);
    }

    /// <summary>Sizes the root rect to the screen in canvas units; runs again whenever the screen changes.</summary>
    internal void ApplyRootSize()
    {
        var rt = Owner.RectTransform;
        if (rt == null || !IsRootCanvas)
        {
            return;
        }

        var size = new Vector2(Owner.Host.ScreenWidth, Owner.Host.ScreenHeight) / _scaleFactor;
        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }
    }
}
