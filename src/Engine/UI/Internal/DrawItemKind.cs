/*
 * Selects the renderer call that DrawItem.Emit makes.
 */
namespace Engine.UI;

internal enum DrawItemKind : byte
{
    Quad,
    NineSlice,
    Text,
}
