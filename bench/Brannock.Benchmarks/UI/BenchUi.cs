using System.Numerics;
using Engine;
using Engine.UI;

namespace Brannock.Benchmarks.UI;

/// <summary>
/// The benchmarks' UI: on a 1080x1920 canvas, 100 sliced panels in a grid of rows, each laid out horizontally with
/// two texts (a plain name and a coloured amount with a unit: 300 text runs in all).
/// </summary>
internal static class BenchUi
{
    public static List<RichText> Build()
    {
        var texts = new List<RichText>();
        var panel = UISprites.RoundedRect("panel", 48, 12f, Color.White);
        var root = SceneObject.CreateRect("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (var row = 0; row < 100; row++)
        {
            var rowRect = Child(root.RectTransform!, $"Row {row}", new Vector2(20 + ((row % 2) * 530), 20 + ((row / 2) * 37)), new Vector2(510, 34));
            var image = rowRect.Owner.AddComponent<Image>();
            image.Sprite = panel;
            image.Type = ImageType.Sliced;
            var layout = rowRect.Owner.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 10;
            for (var k = 0; k < 2; k++)
            {
                var label = Child(rowRect, $"Text {k}", Vector2.Zero, new Vector2(240, 34));
                var text = label.Owner.AddComponent<RichText>();
                text.FontSize = 24;
                text.Text = k == 0 ? $"Item {row}" : $"<color=#FFD54A>{row * 10}</color> ore";
                texts.Add(text);
            }
        }

        return texts;
    }

    /// <summary>Two sets of new strings for the texts, made up front so a frame that sets them allocates none itself.</summary>
    public static string[][] ChangedTexts(int count)
    {
        var values = new string[2][];
        for (var set = 0; set < 2; set++)
        {
            values[set] = new string[count];
            for (var i = 0; i < count; i++)
            {
                values[set][i] = i % 2 == 0 ? $"Item {i} x{set + 1}" : $"<color=#FFD54A>{(i * 7) + set}</color> ore";
            }
        }

        return values;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.CreateRect(name).RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
