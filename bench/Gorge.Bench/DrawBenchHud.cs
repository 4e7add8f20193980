/*
 * Lays out a ten-by-ten grid of translucent cards under one canvas, each with a label as its
 * child, so one pass of the loop adds two elements.
 */
using System.Globalization;
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Bench;

/// <summary>The draw scenario's UI: 100 cards (a filled image each) with 100 labels over the city, 200 elements.</summary>
internal static class DrawBenchHud
{
    public const int Elements = 200;

    public static void Build()
    {
        var canvas = new GameObject("Canvas01");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Elements / 2; i++)
        {
            int column = i % 10, row = i / 10;
            var card = new GameObject("Card" + i, canvas.transform);
            var rect = RectTransform.Of(card);
            // Both anchors meet at the parent's top centre, so sizeDelta is the card's real size
            // and the columns run evenly from -486 to 486.
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2(-486f + (column * 108f), -120f - (row * 80f));
            rect.sizeDelta = new Vector2(100f, 70f);
            var image = card.AddComponent<Image>();
            image.color = new Color(0.1f + (column * 0.08f), 0.3f, 0.9f - (row * 0.07f), 0.8f);
            // Every third card is partly filled: even ones radially at 0.25 or 0.65, odd ones
            // horizontally at 0.45 or 0.85. Card 3 gets 0.25 + 3 * 0.2 = 0.85.
            if (i % 3 == 0)
            {
                image.type = ImageType.Filled;
                image.fillMethod = i % 2 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
                image.fillAmount = 0.25f + ((i % 4) * 0.2f);
            }

            var label = new GameObject("Label" + i, card.transform);
            var labelRect = RectTransform.Of(label);
            labelRect.anchorMin = Vector2.Zero;
            labelRect.anchorMax = Vector2.One;
            labelRect.sizeDelta = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.text = "Lv " + (i + 1).ToString(CultureInfo.InvariantCulture);
            text.fontSize = 30;
            text.color = Color.White;
        }
    }
}
