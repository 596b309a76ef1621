namespace Engine.UI;

/// <summary>
/// Base of every UI component. Enabling or disabling one tells its canvas that the set of things to lay out,
/// draw and hit-test changed; transform changes are noticed by the canvas itself.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The rect transform of this object; UI components live on rect objects.</summary>
    public RectTransform? RectTransform => Owner.RectTransform;

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected internal override void OnEnable() => MarkStructureDirty();

    protected internal override void OnDisable() => MarkStructureDirty();

    /// <summary>The tree of the outermost canvas above this object (not necessarily built yet).</summary>
    internal UITree? FindTree()
    {
        UITree? tree = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var canvas = t.Owner.GetComponent<Canvas>();
            if (canvas != null)
            {
                tree = canvas.Tree;
            }
        }

        return tree;
    }

    protected void MarkStructureDirty() => FindTree()?.MarkStructureDirty();

    /// <summary>Asks the canvas to run layout again before it next draws.</summary>
    protected void MarkLayoutDirty() => FindTree()?.MarkLayoutDirty();
}
