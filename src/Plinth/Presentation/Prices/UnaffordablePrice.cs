using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A price the player cannot pay reads in the warning colour, on a face that shows it too: the button's own
/// affordability look when it has one (dimmed, or its grey face), else the face picture greyed.
/// </summary>
public class UnaffordablePrice : Behaviour, IAffordableHandler
{
    public static readonly Color Warning = Color.FromHex("#FF5A5F");

    public RichText? text;

    public Color unaffordableColor = Warning;

    /// <summary>The button's own affordability look, told as well; none when the face is a plain picture.</summary>
    public AffordableHandler face = new();

    /// <summary>A plain face picture, greyed while the price cannot be paid (used when <see cref="face"/> is unset).</summary>
    public Image? image;

    public float greyedBrightness = 0.6f;

    private Color? _textColor;
    private Color? _imageColor;

    public bool Affordable { get; private set; } = true;

    public void SetAfforfable(bool affordable)
    {
        Affordable = affordable;
        if (text != null)
        {
            _textColor ??= text.Color;
            text.Color = affordable ? _textColor.Value : unaffordableColor;
        }

        if (face.HasValue && !ReferenceEquals(face.Value, this))
        {
            face.Value?.SetAfforfable(affordable);
        }
        else if (image != null)
        {
            _imageColor ??= image.Color;
            var c = _imageColor.Value;
            image.Color = affordable ? c : new Color(c.R * greyedBrightness, c.G * greyedBrightness, c.B * greyedBrightness, c.A);
        }
    }
}
