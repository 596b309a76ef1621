namespace Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns and rows as the rect holds.</summary>
    Flexible,

    FixedColumnCount,

    FixedRowCount,
}
