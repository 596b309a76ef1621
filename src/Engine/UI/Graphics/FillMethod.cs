/*
 * Picks the axis, and so the dimension, that a filled image scales.
 */
namespace Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
