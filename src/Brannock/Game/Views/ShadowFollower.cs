using Engine;

namespace Brannock.Views;

/// <summary>Keeps a world text's shadow on the text's words and fade when something writes the text directly.</summary>
public class ShadowFollower : Behaviour
{
    public WorldText? text;

    protected override void OnLateUpdate()
    {
        if (text?.main is { } main && text.shadow is { } shadow)
        {
            // Compared and copied as characters: the main text may be an amount set without a string.
            shadow.SetText(main.TextSpan);

            shadow.Color = shadow.Color.WithAlpha(main.Color.A * 0.8f);
        }
    }
}
