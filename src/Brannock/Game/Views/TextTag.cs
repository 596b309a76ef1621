using System.Numerics;
using Engine;
using Engine.UI;

namespace Brannock.Views;

/// <summary>Keeps a tag behind a world text as wide as the text with a margin, so a number of any length sits on it.</summary>
public class TextTag : Behaviour
{
    public RichText? text;

    public SpriteRenderer? tag;

    public float padding = 0.3f;

    public float minWidth = 1f;

    private string? _taggedText;

    public void Set(RichText target, SpriteRenderer back, float pad, float min)
    {
        text = target;
        tag = back;
        padding = pad;
        minWidth = min;
    }

    protected override void OnLateUpdate()
    {
        if (text == null || tag == null || string.Equals(_taggedText, text.Text, StringComparison.Ordinal))
        {
            return;
        }

        _taggedText = text.Text;
        tag.Owner.SetActive(text.Text.Length > 0);
        tag.Size = new Vector2(MathF.Max(minWidth, text.PreferredWidth + padding), tag.Size.Y);
    }
}
