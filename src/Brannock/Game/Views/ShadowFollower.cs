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
            if (shadow.Text != main.Text)
            {
                shadow.Text = main.Text;
            }

            shadow.Color = shadow.Color.WithAlpha(main.Color.A * 0.8f);
        }
    }
}
