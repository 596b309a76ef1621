/*
 * Holds one draw command as a flat struct in which Kind decides the fields that matter, so a
 * graphic can keep its commands in one reusable array. UIMeshBuilder clears and fills an entry,
 * and Emit later turns it into the matching renderer call.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One cached draw command of a graphic, already in screen pixels; colour is multiplied in at emission.</summary>
internal struct DrawItem
{
    public DrawItemKind Kind;
    public Texture? Texture;
    public Sprite? Sprite;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Rect Uv;
    public Color Color;
    public float Scale;
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public bool Bold;
    public bool Italic;
    public float Rotation;
    /// <summary>
    /// Screen box around the command; for a nine-slice it is also the rectangle drawn, since Emit
    /// passes no corners there.
    /// </summary>
    public Rect Bounds;

    public readonly void Emit(IRenderer renderer, Color multiply)
    {
        var color = Color * multiply;
        switch (Kind)
        {
            case DrawItemKind.Quad:
                renderer.DrawQuad(new QuadCommand(Texture, P0, P1, P2, P3, Uv, color));
                break;
            case DrawItemKind.NineSlice:
                renderer.DrawNineSlice(new NineSliceCommand(Sprite!, Bounds, color, Scale));
                break;
            default:
                renderer.DrawText(new TextCommand(Text, P0, FontSize, color, Bold, Rotation, Italic));
                break;
        }
    }
}
