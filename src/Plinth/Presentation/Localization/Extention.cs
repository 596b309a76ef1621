namespace Plinth.Localization;

/// <summary>The cell separator of a localization sheet.</summary>
public enum Extention
{
    /// <summary>Cells separated by a tab.</summary>
    TSV = 0,

    /// <summary>Cells separated by a comma.</summary>
    CSV = 1,
}
